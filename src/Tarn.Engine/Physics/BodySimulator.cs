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
    private const int PushIterations = 4;
    private const float Friction = 0.6f;
    private const float Slop = 0.005f;
    private const float PushFactor = 0.6f;
    /// <summary>Per-second damping of spin while touching something, so pieces stop rolling.</summary>
    private const float ContactAngularDamping = 3f;
    private const float BaseMargin = 0.02f;
    private const int StepsToSleep = 10;

    private readonly ContactBuffer _contacts = new();
    private readonly List<int> _statics = new();

    public void Step(PhysicsWorld world, float dt)
    {
        if (dt <= 0f) return;
        PartitionColliders(world);
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || !body.GameObject.ActiveInHierarchy) continue;
            if (body.Sleeping)
            {
                if (!body.Supports.Disturbed(body)) continue;
                body.WakeUp();
            }
            Simulate(world, body, dt);
        }
    }

    /// <summary>Gives every body its colliders and lists the solid colliders that do not move under physics.</summary>
    private void PartitionColliders(PhysicsWorld world)
    {
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Colliders.Clear();
        _statics.Clear();
        var items = world.Colliders.Items;
        var structure = world.StructureVersion;
        for (var i = 0; i < items.Length; i++)
        {
            var c = items[i];
            var body = c.ResolveBody(structure);
            body?.Colliders.Add(c);
            if (!c.IsTrigger && (body == null || body.IsKinematic)) _statics.Add(i);
        }
    }

    private void Simulate(PhysicsWorld world, Rigidbody body, float dt)
    {
        var props = MassProperties.Compute(body, body.Colliders);
        var inverseMass = 1f / body.Mass;
        var gravity = body.UseGravity ? world.Gravity : Vector3.Zero;

        var v = body.Velocity + (gravity + body.PendingForce * inverseMass) * dt + body.PendingImpulse * inverseMass;
        var w = body.AngularVelocity + props.ApplyInverseInertia(body.PendingTorque * dt + body.PendingAngularImpulse);
        body.ClearPending();
        v *= 1f / (1f + body.Drag * dt);
        w *= 1f / (1f + body.AngularDrag * dt);

        var margin = BaseMargin + (v.Length() + w.Length() * props.Radius) * dt;
        FindContacts(world, body, margin);

        var push = Vector3.Zero;
        var pushSpin = Vector3.Zero;
        if (_contacts.Count > 0)
        {
            Solve(props, inverseMass, dt, ref v, ref w, ref push, ref pushSpin);
            w *= 1f / (1f + ContactAngularDamping * dt);
        }
        Integrate(body, props.CenterOfMass, v + push, w + pushSpin, dt);
        body.SetVelocities(v, w);
        UpdateSleep(body, v, w, props.Radius);
    }

    private void FindContacts(PhysicsWorld world, Rigidbody body, float margin)
    {
        _contacts.Clear();
        var set = world.Colliders;
        var items = set.Items;
        var min = set.Min;
        var max = set.Max;
        var grow = new Vector3(margin);
        foreach (var own in body.Colliders)
        {
            if (own.IsTrigger) continue;
            var bounds = own.Shape.Bounds;
            var lo = bounds.Min - grow;
            var hi = bounds.Max + grow;
            for (var k = 0; k < _statics.Count; k++)
            {
                var s = _statics[k];
                if (min[s].X > hi.X || max[s].X < lo.X || min[s].Y > hi.Y || max[s].Y < lo.Y || min[s].Z > hi.Z || max[s].Z < lo.Z) continue;
                var other = items[s];
                ContactGenerator.Generate(own.Shape, other.Shape, other, margin, _contacts);
            }
        }
    }

    private void Solve(in MassProperties props, float inverseMass, float dt, ref Vector3 v, ref Vector3 w, ref Vector3 push, ref Vector3 pushSpin)
    {
        var contacts = _contacts.Items;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            c.Arm = c.Point - props.CenterOfMass;
            c.Tangent1 = Vector3.Normalize(Vector3.Cross(c.Normal, MathF.Abs(c.Normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
            c.Tangent2 = Vector3.Cross(c.Normal, c.Tangent1);
            c.NormalMass = EffectiveMass(props, inverseMass, c.Arm, c.Normal);
            c.TangentMass1 = EffectiveMass(props, inverseMass, c.Arm, c.Tangent1);
            c.TangentMass2 = EffectiveMass(props, inverseMass, c.Arm, c.Tangent2);
        }

        for (var iteration = 0; iteration < VelocityIterations; iteration++)
        {
            for (var i = 0; i < contacts.Length; i++)
            {
                ref var c = ref contacts[i];
                // A contact still apart may close its gap this step, no more (speculative contact).
                var vn = Vector3.Dot(v + Vector3.Cross(w, c.Arm), c.Normal);
                var lambda = -(vn + MathF.Max(c.Separation, 0f) / dt) * c.NormalMass;
                var total = MathF.Max(c.NormalImpulse + lambda, 0f);
                Apply(props, inverseMass, c.Arm, c.Normal * (total - c.NormalImpulse), ref v, ref w);
                c.NormalImpulse = total;

                var limit = Friction * c.NormalImpulse;
                ApplyFriction(props, inverseMass, ref c, c.Tangent1, c.TangentMass1, ref c.TangentImpulse1, limit, ref v, ref w);
                ApplyFriction(props, inverseMass, ref c, c.Tangent2, c.TangentMass2, ref c.TangentImpulse2, limit, ref v, ref w);
            }
        }

        for (var iteration = 0; iteration < PushIterations; iteration++)
        {
            for (var i = 0; i < contacts.Length; i++)
            {
                ref var c = ref contacts[i];
                var depth = -c.Separation - Slop;
                if (depth <= 0f) continue;
                var vn = Vector3.Dot(push + Vector3.Cross(pushSpin, c.Arm), c.Normal);
                var lambda = (PushFactor * depth / dt - vn) * c.NormalMass;
                var total = MathF.Max(c.PushImpulse + lambda, 0f);
                Apply(props, inverseMass, c.Arm, c.Normal * (total - c.PushImpulse), ref push, ref pushSpin);
                c.PushImpulse = total;
            }
        }
    }

    private static void ApplyFriction(in MassProperties props, float inverseMass, ref Contact c, Vector3 tangent, float mass, ref float accumulated, float limit, ref Vector3 v, ref Vector3 w)
    {
        var vt = Vector3.Dot(v + Vector3.Cross(w, c.Arm), tangent);
        var total = Math.Clamp(accumulated - vt * mass, -limit, limit);
        Apply(props, inverseMass, c.Arm, tangent * (total - accumulated), ref v, ref w);
        accumulated = total;
    }

    private static float EffectiveMass(in MassProperties props, float inverseMass, Vector3 arm, Vector3 direction)
    {
        var rn = Vector3.Cross(arm, direction);
        var k = inverseMass + Vector3.Dot(rn, props.ApplyInverseInertia(rn));
        return k > 0f ? 1f / k : 0f;
    }

    private static void Apply(in MassProperties props, float inverseMass, Vector3 arm, Vector3 impulse, ref Vector3 v, ref Vector3 w)
    {
        v += impulse * inverseMass;
        w += props.ApplyInverseInertia(Vector3.Cross(arm, impulse));
    }

    /// <summary>Moves the centre of mass and turns about it, then writes the transform.</summary>
    private static void Integrate(Rigidbody body, Vector3 centerOfMass, Vector3 v, Vector3 w, float dt)
    {
        var t = body.Transform;
        var rotation = t.Rotation;
        var offset = Vector3.Transform(centerOfMass - t.Position, Quaternion.Conjugate(rotation));
        if (!body.FreezeRotation && w != Vector3.Zero)
        {
            var spin = new Quaternion(w * (0.5f * dt), 0f) * rotation;
            rotation = Quaternion.Normalize(new Quaternion(rotation.X + spin.X, rotation.Y + spin.Y, rotation.Z + spin.Z, rotation.W + spin.W));
        }
        var center = centerOfMass + v * dt;
        t.SetPositionAndRotation(center - Vector3.Transform(offset, rotation), rotation);
        body.WrittenVersion = t.Version;
    }

    private void UpdateSleep(Rigidbody body, Vector3 v, Vector3 w, float radius)
    {
        var spin = w.Length() * radius;
        var energy = 0.5f * (v.LengthSquared() + spin * spin);
        if (energy >= body.SleepThreshold)
        {
            body.StillSteps = 0;
            return;
        }
        if (++body.StillSteps < StepsToSleep) return;
        body.Sleep();
        body.Supports.Record(_contacts.Items);
    }
}
