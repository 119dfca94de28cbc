/*
 * Loads shipped prefabs through the game's resource loader and checks what a shot shows and sounds
 * like. The rifle test plays animator states and watches the flash object under the shoot point go
 * active and inactive; the sound test loads a hit effect and counts the audio sources that began
 * to play. Each test gets its own engine host, while the shipped content comes from a shared class
 * fixture.
 */
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

/// <summary>The shipped rifle's muzzle flash and the sounds the shipped hit effects make.</summary>
public sealed class ShotEffectsContentTests : IClassFixture<ShippedBattleContent>, IDisposable
{
    private readonly EngineHost _host;

    public ShotEffectsContentTests(ShippedBattleContent content)
    {
        // The data folder has a new name for each test, so settings saved by one are not read by
        // another.
        _host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            StreamingAssetsPath = content.StreamingAssets,
            PersistentDataPath = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N")),
        });
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ResourceLoad.InitResourceLoad();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shot_pose_lights_the_flash_at_the_shoot_point_for_a_moment_and_every_shot_lights_it_again()
    {
        var rifle = ResourceLoad.LoadPrefab("Battle/Weapon/Sniper");
        var flash = rifle.Transform.Find(BattleManagerBehaviour.ShootPointName + "/Flash").GameObject;
        var animator = rifle.GetComponent<Animator>();
        _host.Step();
        Assert.False(flash.ActiveInHierarchy);

        for (var shot = 0; shot < 2; shot++)
        {
            // Normalized time 0 starts the state from its beginning, which the second shot needs
            // to light the flash again.
            animator.Play(AimManager.ShotState, -1, 0f);
            _host.Step();
            Assert.True(flash.ActiveInHierarchy);
            var burst = flash.GetComponentsInChildren<ParticleSystem>();
            Assert.NotEmpty(burst);
            Assert.All(burst, ps => Assert.True(ps.ParticleCount > 0));

            _host.RunSeconds(0.15);
            Assert.False(flash.ActiveInHierarchy);
            // The recoil settles back to rest, as the aim manager does after each shot.
            animator.Play(AimManager.WeaponResetState, -1, 0f);
            _host.RunSeconds(0.5);
        }
    }

    [Theory]
    [InlineData(BulletFlyBehaviour.StandardHitEffect, 1, 1)]
    [InlineData("Battle/HitEffect/Hit_Wood", 1, 1)]
    [InlineData(BulletFlyBehaviour.StandardHitEffect, 0, 0)]
    public void A_hit_effect_sounds_once_when_it_appears_unless_the_player_turned_sound_off(string effect, int soundSwitch, int expected)
    {
        // Despite the method's name, 1 leaves sound on and 0 silences it.
        SoundUtil.SetSoundOff(soundSwitch);
        var before = PlayingEffects();

        Assert.NotNull(ResourceLoad.LoadPrefab(effect));

        Assert.Equal(expected, PlayingEffects() - before);
    }

    /// <summary>
    /// Counts one-shot sources only; looping ones are left out. Callers compare two counts, so
    /// sounds already playing do not matter.
    /// </summary>
    private static int PlayingEffects()
    {
        var playing = 0;
        foreach (var source in InstanceManager.Sound.GameObject.GetComponents<AudioSource>())
            if (source.IsPlaying && !source.Loop) playing++;
        return playing;
    }
}
