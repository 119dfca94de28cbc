/*
 * Advances non-kinematic bodies one at a time through a fixed step. Step first assigns colliders
 * to bodies, then Simulate turns forces into velocities, gathers contacts from the collider tree,
 * solves them as impulses, writes the transform and tests for sleep. One contact buffer is shared
 * by all bodies and refilled for each, so anything that needs a body's contacts must run before
 * the next body's turn. Warm-start impulses, the still-step count and the recorded supports stay
 * with the body between steps.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Moves the awake bodies through one fixed step: forces and gravity, contacts with static colliders
/// (sequential impulses with friction and no bounce, then a separate push out of any overlap that adds
/// no speed), integration, and sleep. Bodies do not collide with each other.
/// </summary>
internal sealed class BodySimulator
{
    private const int VelocityIterations = 10;
    /// <summary>An iteration that changes no speed by more than this (units per second) has converged.</summary>
    private const float Converged = 1e-4f;
    private const int PushIterations = 4;
    /// <summary>
    /// Bounds each sideways impulse by the normal one: a contact pressing with 5 resists sliding
    /// with at most 3 along either tangent.
    /// </summary>
    private const float Friction = 0.6f;
    private const float Slop = 0.005f;
    private const float PushFactor = 0.6f;
    /// <summary>Per-second damping of spin while touching something, so pieces stop rolling.</summary>
    private const float ContactAngularDamping = 3f;
    private const float BaseMargin = 0.02f;
    private const int StepsToSleep = 10;

    private readonly ContactBuffer _contacts = new();

    public void Step(PhysicsWorld world, float dt)
    {
        if (dt <= 0f) return;
        // Must finish before any body is simulated, because contact queries read the SolidStatic
        // flag of other colliders.
        PartitionColliders(world);
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || !body.Owner.ActiveInHierarchy) continue;
            if (body.Sleeping)
            {
                // An undisturbed sleeper is skipped entirely, so neither gravity nor pending
                // forces are applied to it here.
                if (!body.Supports.Disturbed(body)) continue;
                body.WakeUp();
            }
            Simulate(world, body, dt);
        }
    }

    /// <summary>Gives every body its colliders and marks the solid colliders that physics does not move.</summary>
    private static void PartitionColliders(PhysicsWorld world)
    {
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Colliders.Clear();
        var items = world.Colliders.Items;
        var structure = world.StructureVersion;
        for (var i = 0; i < items.Length; i++)
        {
            var c = items[i];
            var body = c.ResolveBody(structure);
            body?.Colliders.Add(c);
            // Colliders of a kinematic body count as static obstacles. Those of a dynamic body do
            // not, which also keeps a body from finding contacts with itself.
            c.SolidStatic = !c.IsTrigger && (body == null || body.IsKinematic);
        }
    }

    private void Simulate(PhysicsWorld world, Rigidbody body, float dt)
    {
        var props = MassProperties.Compute(body, body.Colliders);
        var inverseMass = 1f / body.Mass;
        var gravity = body.UseGravity ? world.Gravity : Vector3.Zero;

        // Forces act over the step, impulses at once: with mass 2 and dt 0.02, a force of 10 adds
        // 0.1 to the speed and an impulse of 10 adds 5.
        var v = body.Velocity + (gravity + body.PendingForce * inverseMass) * dt + body.PendingImpulse * inverseMass;
        var w = body.AngularVelocity + props.ApplyInverseInertia(body.PendingTorque * dt + body.PendingAngularImpulse);
        body.ClearPending();
        // Dividing, rather than subtracting drag * dt, means that large positive drag slows the
        // body towards zero but cannot reverse it. Drag 1 at dt 0.02 keeps about 98% of the speed.
        v *= 1f / (1f + body.Drag * dt);
        w *= 1f / (1f + body.AngularDrag * dt);

        // Reaches as far as any point of the body could travel this step, so fast bodies meet a
        // surface before passing it. At speed 10 without spin and dt 0.02, the margin is 0.22.
        var margin = BaseMargin + (v.Length() + w.Length() * props.Radius) * dt;
        FindContacts(world, body, margin);

        var push = Vector3.Zero;
        var pushSpin = Vector3.Zero;
        // Impulses kept from an earlier touch must not be replayed when the body lands again.
        if (_contacts.Count == 0) body.Warm.Clear();
        else
        {
            Solve(body.Warm, props, inverseMass, dt, ref v, ref w, ref push, ref pushSpin);
            w *= 1f / (1f + ContactAngularDamping * dt);
        }
        // The push moves the body for this step only; the stored velocities leave it out, so
        // resolving overlap adds no bounce.
        Integrate(body, props.CenterOfMass, v + push, w + pushSpin, dt);
        body.SetVelocities(v, w);
        UpdateSleep(body, v, w, props.Radius);
    }

    private void FindContacts(PhysicsWorld world, Rigidbody body, float margin)
    {
        _contacts.Clear();
        var grow = new Vector3(margin);
        foreach (var own in body.Colliders)
        {
            if (own.IsTrigger) continue;
            var finder = new ContactFinder
            {
                Body = own,
                Min = own.BoundsMin - grow,
                Max = own.BoundsMax + grow,
                Margin = margin,
                Contacts = _contacts,
            };
            world.Colliders.Tree.Query(finder.Min, finder.Max, ref finder);
        }
    }

    private struct ContactFinder : IColliderVisitor
    {
        public Collider Body;
        public Vector3 Min, Max;
        public float Margin;
        public ContactBuffer Contacts;

        public readonly bool Visit(Collider other, ref float maxDistance)
        {
            // The tree compares enlarged boxes, so the collider's own bounds are tested again
            // before the costlier contact generation.
            if (other.SolidStatic && ColliderSet.Overlaps(other, Min, Max))
                ContactGenerator.Generate(Body.Shape, other.Shape, other, Margin, Contacts);
            return true;
        }
    }

    private void Solve(WarmStart warm, in MassProperties props, float inverseMass, float dt, ref Vector3 v, ref Vector3 w, ref Vector3 push, ref Vector3 pushSpin)
    {
        var contacts = _contacts.Items;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            var arm = c.Point - props.CenterOfMass;
            // Crossing with an axis nearly parallel to the normal would give a vector too short to
            // normalize, hence the switch to Z. A normal of (0, 1, 0) gives the tangent (0, 0,
            // -1).
            var tangent = Vector3.Normalize(Vector3.Cross(c.Normal, MathF.Abs(c.Normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
            c.Push.Prepare(props, inverseMass, arm, c.Normal);
            c.Slide1.Prepare(props, inverseMass, arm, tangent);
            c.Slide2.Prepare(props, inverseMass, arm, Vector3.Cross(c.Normal, tangent));
            c.PushOut = 0f;
        }
        warm.Load(contacts);
        // Applies the starting impulses in full, since the iterations below only add changes to
        // these totals.
        foreach (ref var c in contacts)
        {
            c.Push.Apply(c.Push.Impulse, inverseMass, ref v, ref w);
            c.Slide1.Apply(c.Slide1.Impulse, inverseMass, ref v, ref w);
            c.Slide2.Apply(c.Slide2.Impulse, inverseMass, ref v, ref w);
        }

        for (var iteration = 0; iteration < VelocityIterations; iteration++)
        {
            var change = 0f;
            for (var i = 0; i < contacts.Length; i++)
            {
                ref var c = ref contacts[i];
                // A contact still apart may close its gap this step, no more (speculative contact).
                var target = -MathF.Max(c.Separation, 0f) / dt;
                // With a gap of 0.1 and dt 0.02 the target is -5, so an approach at up to 5 units
                // per second is left alone. The lower bound of 0 lets a contact push but never
                // pull.
                change = MathF.Max(change, Solve(ref c.Push, target, 0f, float.PositiveInfinity, inverseMass, ref v, ref w));
                // Uses the normal impulse just updated. It is never negative, so the bounds passed
                // to the clamp stay in order.
                var limit = Friction * c.Push.Impulse;
                change = MathF.Max(change, Solve(ref c.Slide1, 0f, -limit, limit, inverseMass, ref v, ref w));
                change = MathF.Max(change, Solve(ref c.Slide2, 0f, -limit, limit, inverseMass, ref v, ref w));
            }
            if (change * inverseMass < Converged) break;
        }

        for (var iteration = 0; iteration < PushIterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < contacts.Length; i++)
            {
                ref var c = ref contacts[i];
                var depth = -c.Separation - Slop;
                if (depth <= 0f) continue;
                pushed = true;
                // Aims to remove part of the depth per step: an overlap of 0.025 leaves 0.02
                // beyond the slop, giving a push speed of 0.6 at dt 0.02, or 0.012 units moved.
                var lambda = (PushFactor * depth / dt - c.Push.Speed(push, pushSpin)) * c.Push.Mass;
                var total = MathF.Max(c.PushOut + lambda, 0f);
                c.Push.Apply(total - c.PushOut, inverseMass, ref push, ref pushSpin);
                c.PushOut = total;
            }
            if (!pushed) break;
        }
        warm.Store(contacts);
    }

    /// <summary>Drives the row's speed towards <paramref name="target"/> within the impulse bounds; returns the impulse change.</summary>
    private static float Solve(ref ContactRow row, float target, float min, float max, float inverseMass, ref Vector3 v, ref Vector3 w)
    {
        // The running total is clamped, not the change, so a later iteration can take back an
        // earlier excess. With a total of 4, a minimum of 0 and a wanted change of -6, only -4 is
        // applied.
        var total = Math.Clamp(row.Impulse + (target - row.Speed(v, w)) * row.Mass, min, max);
        var change = total - row.Impulse;
        row.Apply(change, inverseMass, ref v, ref w);
        row.Impulse = total;
        return MathF.Abs(change);
    }

    /// <summary>Moves the centre of mass and turns about it, then writes the transform.</summary>
    private static void Integrate(Rigidbody body, Vector3 centerOfMass, Vector3 v, Vector3 w, float dt)
    {
        var t = body.Transform;
        var rotation = t.Rotation;
        // The centre of mass in the body's own axes, needed to place the transform's position
        // again after turning.
        var offset = Vector3.Transform(centerOfMass - t.Position, Quaternion.Conjugate(rotation));
        if (!body.FreezeRotation && w != Vector3.Zero)
        {
            // Adds half of spin times rotation times dt, with the spin in world axes. The sum is
            // no longer of unit length, so it is normalized.
            var spin = new Quaternion(w * (0.5f * dt), 0f) * rotation;
            rotation = Quaternion.Normalize(new Quaternion(rotation.X + spin.X, rotation.Y + spin.Y, rotation.Z + spin.Z, rotation.W + spin.W));
        }
        var center = centerOfMass + v * dt;
        t.SetPositionAndRotation(center - Vector3.Transform(offset, rotation), rotation);
        // Taken after the write, so that a later version mismatch means something else moved the
        // body.
        body.WrittenVersion = t.Version;
    }

    private void UpdateSleep(Rigidbody body, Vector3 v, Vector3 w, float radius)
    {
        // Turns spin into the speed of a point at the body's radius, so both motions share one
        // mass-independent energy.
        var spin = w.Length() * radius;
        var energy = 0.5f * (v.LengthSquared() + spin * spin);
        if (energy >= body.SleepThreshold)
        {
            body.StillSteps = 0;
            return;
        }
        // The quiet steps must be consecutive, as one energetic step resets the count.
        if (++body.StillSteps < StepsToSleep) return;
        body.Sleep();
        // The buffer still holds this body's contacts here.
        body.Supports.Record(_contacts.Items);
    }
}
