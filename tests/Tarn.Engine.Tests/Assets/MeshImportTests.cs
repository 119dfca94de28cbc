/*
 * Checks how vertex colours get into a Mesh, both from JSON stored in a bundle and through
 * SetData. Import wraps the JSON in a one-asset bundle, opens it and loads the mesh, so a rejected
 * mesh comes back as null with the reason in the host's log. SetData reports the same kind of
 * mismatch by throwing instead.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Assets;

public sealed class MeshImportTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions());
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-mesh-").FullName;

    public void Dispose()
    {
        // Unloads while the host's world still exists, then ends the world, then deletes the
        // files.
        AssetBundle.UnloadAllAssetBundles(true);
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Mesh Import(string json)
    {
        // A fresh GUID gives each import its own file, so it cannot collide with a bundle that is
        // still open.
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".bundle");
        new AssetBundleWriter("res/m.bundle").AddText("assets/runresource/assetbundle/m.mesh", AssetKind.Mesh, json).Save(path);
        return AssetBundle.LoadFromFile(path).LoadAsset<Mesh>("m");
    }

    /// <summary>
    /// Has no outer braces so that a test can append more members. Its nine numbers make three
    /// vertices, which is the count the colours must match.
    /// </summary>
    private const string Triangle = "\"vertices\": [0,0,0, 0,1,0, 1,0,0], \"triangles\": [0,1,2]";

    [Fact]
    public void Colours_are_read_one_per_vertex()
    {
        var mesh = Import("{ " + Triangle + ", \"colors\": [1,0,0,1, 0,1,0,1, 0,0,1,0.5] }");

        Assert.Equal(new[] { Color.Red, Color.Green, new Color(0, 0, 1, 0.5f) }, mesh.Colors);
    }

    [Fact]
    public void A_mesh_without_colours_has_none()
    {
        Assert.Empty(Import("{ " + Triangle + " }").Colors);
    }

    /// <summary>
    /// The first row has 8 numbers, which make 2 whole colours but not 3. The second has 9, which
    /// leaves 1 over after two groups of 4, even though it would fit as three RGB values.
    /// </summary>
    [Theory]
    [InlineData("[1,0,0,1, 0,1,0,1]", "2 colours for 3 vertices")]
    [InlineData("[1,0,0, 0,1,0, 0,0,1]", "do not make whole 4-component values")]
    public void Colours_that_do_not_fit_the_vertices_fail_the_load(string colors, string reason)
    {
        Assert.Null(Import("{ " + Triangle + ", \"colors\": " + colors + " }"));
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains(reason));
    }

    [Fact]
    public void Set_data_replaces_the_colours_and_checks_their_count()
    {
        var mesh = new Mesh("m");
        mesh.SetData(new Vector3[3], null, null, new[] { 0, 1, 2 }, new[] { Color.Red, Color.Red, Color.Red });
        Assert.Equal(3, mesh.Colors.Length);

        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], null, null, null, new Color[2]));
        // The rejected call left the earlier three colours in place, so the count is checked
        // before the mesh is changed.
        Assert.Equal(3, mesh.Colors.Length);
        // Leaving the colours out clears them rather than keeping three old ones for four new
        // vertices.
        mesh.SetData(new Vector3[4], null, null, null);
        Assert.Empty(mesh.Colors);
    }
}
