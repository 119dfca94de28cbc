using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>Small target objects built in code: a role with an animator and a "Head" child, a staged barrel.</summary>
public static class TestTargets
{
    public static readonly string[] RoleStates = { "stand", "hit", "die", "die_com", "JumpL", "JumpR" };

    /// <summary>States of one second each, "stand" first and looping.</summary>
    public static AnimatorController Controller() =>
        new("Role", RoleStates.Select(s => new AnimatorState(s, new AnimationClip(s, 1f, 30f, null), loop: s == "stand")), "stand");

    public static GameObject Figure(string name, bool withHead = true, bool withAnimator = true)
    {
        var go = new GameObject(name) { Layer = (int)BattleLayer.BattleRole };
        if (withAnimator) go.AddComponent<Animator>().Controller = Controller();
        Part(go, "Body", new Vector3(0f, 0.9f, 0f)).AddComponent<CapsuleCollider>();
        if (withHead) Part(go, "Head", new Vector3(0f, 1.6f, 0f)).AddComponent<SphereCollider>();
        return go;
    }

    /// <summary>Hit colliders are direct children of the role: the bullet finds the role as their parent.</summary>
    private static GameObject Part(GameObject role, string name, Vector3 localPosition)
    {
        var part = new GameObject(name) { Layer = (int)BattleLayer.BattleRole };
        part.Transform.SetParent(role.Transform, false);
        part.Transform.LocalPosition = localPosition;
        return part;
    }

    public static BattleRoleBehaviour Role(int hp, bool withHead = true)
    {
        var role = Figure("Enemy", withHead).AddComponent<BattleRoleBehaviour>();
        role.InitUI(hp, hp);
        return role;
    }

    public static string State(Component c) => c.GetComponent<Animator>().GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// A barrel template (inactive) with <paramref name="pieceCounts"/>.Length stage models, stage i holding that many
    /// box pieces spread along x; an instance of it, activated.
    /// </summary>
    public static BrokenBehaviour Barrel(int startLv, params int[] pieceCounts)
    {
        var template = new GameObject("Barrel") { Layer = (int)BattleLayer.BattleBarrel };
        template.SetActive(false);
        template.AddComponent<BoxCollider>();
        var broken = template.AddComponent<BrokenBehaviour>();
        broken.breakLv = startLv;
        for (var i = 0; i < pieceCounts.Length; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.Transform.SetParent(template.Transform, false);
            for (var p = 0; p < pieceCounts[i]; p++)
            {
                var piece = new GameObject($"Piece{i}_{p}");
                piece.Transform.SetParent(stage.Transform, false);
                piece.Transform.LocalPosition = new Vector3(p % 2 == 0 ? -0.2f : 0.2f, 0.3f, 0f);
                piece.Transform.LocalScale = new Vector3(0.2f);
                piece.AddComponent<BoxCollider>();
            }
            broken.transformList.Add(stage.Transform);
        }
        var instance = EngineObject.Instantiate(template);
        instance.SetActive(true);
        return instance.GetComponent<BrokenBehaviour>();
    }
}
