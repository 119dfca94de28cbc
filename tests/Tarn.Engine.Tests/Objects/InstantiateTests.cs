/*
 * Checks that Instantiate makes an independent copy of an object tree. References that point
 * inside the template must lead to the matching object in the copy, references to outside objects
 * stay as they are, and serializable data is duplicated. Role gathers one field of each sort and
 * notes in Awake whether its references were already redirected.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Objects;

public sealed class InstantiateTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A plain data class held by reference: the copy needs its own instance and its own Tags list,
    /// or editing one role would change the other.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Hp = 10;
        public List<string> Tags = new();
    }

    private sealed class Role : Behaviour
    {
        public float Speed;
        public Transform Head;
        public GameObject Outside;
        public Settings Settings = new();
        public Transform[] Points = Array.Empty<Transform>();
        /// <summary>
        /// The private setter matters little to the test; what counts is that the copy ends at 1,
        /// from its own Awake and not from a copied value added to it.
        /// </summary>
        public int Awakes { get; private set; }
        public bool HeadWasCopyAtAwake { get; private set; }
        protected internal override void Awake()
        {
            Awakes++;
            // True only if Head already points into this object's own tree when Awake runs, so
            // copying must finish before any Awake is called.
            HeadWasCopyAtAwake = Head != null && Head.IsChildOf(Transform);
        }
    }

    [Fact]
    public void Copies_the_tree_fields_and_repoints_internal_references()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Lead");
        template.Transform.Position = new Vector3(1, 2, 3);
        var head = new GameObject("Head");
        head.Layer = 12;
        head.Transform.SetParent(template.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var role = template.AddComponent<Role>();
        role.Speed = 3.5f;
        role.Head = head.Transform;
        role.Outside = outside;
        role.Settings.Tags.Add("boss");
        // One element inside the template and one outside, to show that array elements are
        // redirected individually.
        role.Points = new[] { head.Transform, outside.Transform };

        var copy = EngineObject.Instantiate(template);
        var copyRole = copy.GetComponent<Role>();

        Assert.Equal("Lead(Clone)", copy.Name);
        Assert.NotSame(role, copyRole);
        Assert.Equal(3.5f, copyRole.Speed);
        Assert.NotSame(head.Transform, copyRole.Head);
        // The head is looked up by name under the copy, which ties the redirected reference to the
        // real child rather than to a stray duplicate.
        Assert.Same(copy.Transform.Find("Head"), copyRole.Head);
        Assert.Equal(12, copyRole.Head.GameObject.Layer);
        Assert.Same(outside, copyRole.Outside);
        Assert.NotSame(role.Settings, copyRole.Settings);
        Assert.NotSame(role.Settings.Tags, copyRole.Settings.Tags);
        Assert.Equal(new[] { "boss" }, copyRole.Settings.Tags);
        Assert.Same(copyRole.Head, copyRole.Points[0]);
        Assert.Same(outside.Transform, copyRole.Points[1]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(1, copyRole.Awakes);
        Assert.True(copyRole.HeadWasCopyAtAwake);
    }

    [Fact]
    public void Instantiating_a_component_returns_its_copy_under_the_parent()
    {
        var template = new GameObject("t");
        var role = template.AddComponent<Role>();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);

        var copy = EngineObject.Instantiate(role, parent);
        Assert.Same(parent, copy.Transform.Parent);
        // The template stands at the origin, and the copy keeps that as its local position: 0
        // under a parent at x = 5 gives a world position of 5.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
    }
}
