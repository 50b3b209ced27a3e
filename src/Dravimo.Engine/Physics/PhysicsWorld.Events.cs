using Jitter2;
using System.Numerics;
using Jitter2.Dynamics;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>One collider pair that overlaps (trigger) or touches (collision), tracked across steps.</summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int SeenStep;
        public bool Trigger;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private readonly record struct PairEvent(ContactPair Pair, EventKind Kind);

    // Triggers first, then contacts, each in collider-id order: the same every run. A cached delegate, since
    // sorting through an IComparer allocates.
    private static readonly Comparison<PairEvent> EventOrder = static (x, y) =>
    {
        var t = y.Pair.Trigger.CompareTo(x.Pair.Trigger);
        return t != 0 ? t : x.Pair.Key.CompareTo(y.Pair.Key);
    };

    private readonly Dictionary<long, ContactPair> triggerPairs = new(64);
    private readonly Dictionary<long, ContactPair> collisionPairs = new(128);
    private readonly List<ContactPair> activePairs = new(192);
    private readonly List<ContactPair> survivingPairs = new(192);
    private readonly Stack<ContactPair> pairPool = CreatePool(64);
    private readonly List<PairEvent> events = new(256);
    private readonly List<ContactPair> released = new(64);
    private int observeStep;

    private static Stack<ContactPair> CreatePool(int size)
    {
        var pool = new Stack<ContactPair>(size);
        for (var i = 0; i < size; i++)
            pool.Push(new ContactPair());
        return pool;
    }

    private void BeginContactGathering() => observeStep = StepCount + 1;

    /// <summary>Called by the filters during the step for an overlapping pair with a trigger.</summary>
    private void ObserveTrigger(Collider a, Collider b)
    {
        if (!a.attached || !b.attached)
            return;
        var key = PairKey(a, b);
        if (triggerPairs.TryGetValue(key, out var pair))
        {
            if (pair.SeenStep != observeStep)
            {
                pair.SeenStep = observeStep;
                events.Add(new PairEvent(pair, EventKind.Stay));
            }
            return;
        }
        pair = NewPair(a, b, key, true);
        triggerPairs.Add(key, pair);
        activePairs.Add(pair);
        events.Add(new PairEvent(pair, EventKind.Enter));
    }

    private ContactPair NewPair(Collider a, Collider b, long key, bool trigger)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        if (a.colliderId > b.colliderId)
            (a, b) = (b, a);
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Trigger = trigger;
        pair.SeenStep = observeStep;
        pair.ForA.collider = b;
        pair.ForA.rigidbody = b.body;
        pair.ForB.collider = a;
        pair.ForB.rigidbody = a.body;
        pair.ForA.contactCount = 0;
        pair.ForB.contactCount = 0;
        return pair;
    }

    /// <summary>Reads Jitter's contacts after the step: pairs that exchanged an impulse are touching.</summary>
    private void GatherCollisions(World w)
    {
        var contacts = w.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 0-3 are the contacts still valid after the step, bits 4-7 those the solver used during it: a
            // contact that pushed the bodies apart within the step has only its solver bit left, and it touched.
            var used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (used == 0)
                continue;
            float total = 0;
            if ((used & ContactData.MaskContact0) != 0) total += cd.Contact0.Impulse;
            if ((used & ContactData.MaskContact1) != 0) total += cd.Contact1.Impulse;
            if ((used & ContactData.MaskContact2) != 0) total += cd.Contact2.Impulse;
            if ((used & ContactData.MaskContact3) != 0) total += cd.Contact3.Impulse;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2))
                continue;
            var c1 = ((IColliderShape)s1).Owner;
            var c2 = ((IColliderShape)s2).Owner;
            if (c1 == c2 || !c1.attached || !c2.attached)
                continue;
            var key = PairKey(c1, c2);
            // A contact begins when the bodies push on each other and lasts while Jitter keeps the contact
            // (it drops it a few millimetres after the surfaces part), so a settling body does not flicker.
            var known = collisionPairs.TryGetValue(key, out var pair);
            if (!known && !(total > 0f) && !Touching(ref cd, used))
                continue;
            if (known && pair is not null)
            {
                if (pair.SeenStep != observeStep)
                {
                    pair.SeenStep = observeStep;
                    pair.ForA.contactCount = 0;
                    pair.ForB.contactCount = 0;
                    pair.ForA.impulse = Vector3.Zero;
                    pair.ForB.impulse = Vector3.Zero;
                    events.Add(new PairEvent(pair, EventKind.Stay));
                }
            }
            else
            {
                pair = NewPair(c1, c2, key, false);
                var va = pair.A.body?.preStepVelocity ?? Vector3.Zero;
                var vb = pair.B.body?.preStepVelocity ?? Vector3.Zero;
                pair.ForA.relativeVelocity = vb - va;
                pair.ForB.relativeVelocity = va - vb;
                pair.ForA.impulse = Vector3.Zero;
                pair.ForB.impulse = Vector3.Zero;
                collisionPairs.Add(key, pair);
                activePairs.Add(pair);
                events.Add(new PairEvent(pair, EventKind.Enter));
            }
            // Contact normals point from body 1 towards body 2; shape Key1 belongs to body 1.
            Vector3 p1 = cd.Body1.Data.Position;
            var firstIsA = pair.A == c1;
            AddPoints(pair, ref cd, p1, firstIsA, used, w.SubstepCount);
        }
    }

    /// <summary>Whether any contact point of the pair is closer than a contact offset of 5 mm (or overlaps).</summary>
    private static bool Touching(ref ContactData cd, uint used)
    {
        Vector3 p1 = cd.Body1.Data.Position;
        Vector3 p2 = cd.Body2.Data.Position;
        return ((used & ContactData.MaskContact0) != 0 && Penetration(ref cd.Contact0, p1, p2) > -ContactOffset)
            || ((used & ContactData.MaskContact1) != 0 && Penetration(ref cd.Contact1, p1, p2) > -ContactOffset)
            || ((used & ContactData.MaskContact2) != 0 && Penetration(ref cd.Contact2, p1, p2) > -ContactOffset)
            || ((used & ContactData.MaskContact3) != 0 && Penetration(ref cd.Contact3, p1, p2) > -ContactOffset);
    }

    private const float ContactOffset = 0.005f;

    private static float Penetration(ref ContactData.Contact c, Vector3 body1, Vector3 body2)
        => Vector3.Dot(body1 + (Vector3)c.RelativePosition1 - (body2 + (Vector3)c.RelativePosition2), c.Normal);

    private static void AddPoints(ContactPair pair, ref ContactData cd, Vector3 body1Position, bool firstIsA, uint used, int substeps)
    {
        if ((used & ContactData.MaskContact0) != 0) AddPoint(pair, ref cd.Contact0, body1Position, firstIsA, substeps);
        if ((used & ContactData.MaskContact1) != 0) AddPoint(pair, ref cd.Contact1, body1Position, firstIsA, substeps);
        if ((used & ContactData.MaskContact2) != 0) AddPoint(pair, ref cd.Contact2, body1Position, firstIsA, substeps);
        if ((used & ContactData.MaskContact3) != 0) AddPoint(pair, ref cd.Contact3, body1Position, firstIsA, substeps);
    }

    private static void AddPoint(ContactPair pair, ref ContactData.Contact c, Vector3 body1Position, bool firstIsA, int substeps)
    {
        {
            var point = body1Position + (Vector3)c.RelativePosition1;
            Vector3 n = c.Normal;
            // Jitter keeps the impulse of the last substep; the step's total is about that times the substeps.
            var impulse = n * (c.Impulse * substeps);
            // Each side sees the normal pointing from the other collider towards itself, and the impulse it took.
            var nA = firstIsA ? -n : n;
            pair.ForA.impulse += firstIsA ? -impulse : impulse;
            pair.ForB.impulse += firstIsA ? impulse : -impulse;
            if (pair.ForA.contactCount < 4)
            {
                pair.ForA.SetContact(pair.ForA.contactCount++, new ContactPoint(point, nA, pair.A, pair.B));
                pair.ForB.SetContact(pair.ForB.contactCount++, new ContactPoint(point, -nA, pair.B, pair.A));
            }
        }
    }

    /// <summary>Drops every pair of a collider that leaves the world, without exit callbacks.</summary>
    private void ForgetPairs(Collider c)
    {
        for (var i = activePairs.Count - 1; i >= 0; i--)
        {
            var p = activePairs[i];
            if (p.A != c && p.B != c)
                continue;
            activePairs.RemoveAt(i);
            (p.Trigger ? triggerPairs : collisionPairs).Remove(p.Key);
            p.SeenStep = -1;
            released.Add(p);
        }
    }

    /// <summary>Ends pairs not seen this step, then sends every enter, stay and exit of the step in a fixed order.</summary>
    private void DispatchEvents()
    {
        survivingPairs.Clear();
        for (var i = 0; i < activePairs.Count; i++)
        {
            var p = activePairs[i];
            if (p.SeenStep == observeStep)
            {
                survivingPairs.Add(p);
                continue;
            }
            (p.Trigger ? triggerPairs : collisionPairs).Remove(p.Key);
            p.ForA.contactCount = 0;
            p.ForB.contactCount = 0;
            p.SeenStep = -1;
            events.Add(new PairEvent(p, EventKind.Exit));
            released.Add(p);
        }
        activePairs.Clear();
        activePairs.AddRange(survivingPairs);
        survivingPairs.Clear();
        events.Sort(EventOrder);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.Pair;
            // A collider that left the world during an earlier callback gets nothing more, and is not reported to.
            if (!p.A.attached || !p.B.attached)
                continue;
            if (e.Kind != EventKind.Exit && p.SeenStep != observeStep)
                continue;
            Send(p.A, p, p.ForA, p.B, e.Kind);
            if (!p.A.attached || !p.B.attached)
                continue;
            Send(p.B, p, p.ForB, p.A, e.Kind);
        }
        events.Clear();
        for (var i = 0; i < released.Count; i++)
            pairPool.Push(released[i]);
        released.Clear();
    }

    private void Send(Collider self, ContactPair pair, Collision collision, Collider other, EventKind kind)
    {
        var go = self.gameObject;
        SendTo(go, pair.Trigger, collision, other, kind);
        var rbObject = self.body?.gameObject;
        if (rbObject is not null && rbObject != go && self.attached)
            SendTo(rbObject, pair.Trigger, collision, other, kind);
    }

    private void SendTo(GameObject go, bool trigger, Collision collision, Collider other, EventKind kind)
    {
        var comps = go.components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { awoken: true, destroyed: false } b)
                continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnTriggerEnter(other); break;
                        case EventKind.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case EventKind.Enter: b.OnCollisionEnter(collision); break;
                        case EventKind.Stay: b.OnCollisionStay(collision); break;
                        default: b.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception e)
            {
                Host.ReportException(e, b, trigger
                    ? kind switch { EventKind.Enter => nameof(Behaviour.OnTriggerEnter), EventKind.Stay => nameof(Behaviour.OnTriggerStay), _ => nameof(Behaviour.OnTriggerExit) }
                    : kind switch { EventKind.Enter => nameof(Behaviour.OnCollisionEnter), EventKind.Stay => nameof(Behaviour.OnCollisionStay), _ => nameof(Behaviour.OnCollisionExit) });
            }
        }
    }
}
