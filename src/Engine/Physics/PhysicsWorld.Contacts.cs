/*
 * Turns Aether's reports about single fixtures into begin, stay and end callbacks for pairs of
 * colliders. OnBeginContact and OnEndContact count touching fixtures in one ContactPair per two
 * colliders, held in _pairs, and GatherStays refreshes the pairs that go on touching. Each change
 * is copied into the _events queue, which Dispatch later walks to call the behaviours on both
 * sides. An end that comes with a shape replacement waits in _suspended until ResolveSuspended
 * settles it, while destroying an object or removing a collider queues its ends and dispatches
 * them straight away.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Shatterfield.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using static Shatterfield.Engine.Physics.PhysicsUnits;

namespace Shatterfield.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by KeyOf. A pair stays here from its first touching fixtures until EndPair, even while
    /// suspended with a TouchCount of 0.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    /// <summary>
    /// May still list pairs that have touched again or already ended, so ResolveSuspended checks
    /// each one before ending it.
    /// </summary>
    private readonly List<ContactPair> _suspended = new();
    private readonly HashSet<long> _ignoredPairs = new();
    /// <summary>
    /// One shared instance, refilled before each contact callback. A handler that keeps the
    /// reference will see the values of later contacts in it.
    /// </summary>
    private readonly Contact2D _contact = new();
    private readonly List<Collider2D> _doomedColliders = new();
    /// <summary>
    /// Holds the pairs to end while _pairs is being enumerated, because EndPair removes from that
    /// dictionary.
    /// </summary>
    private readonly List<ContactPair> _endingPairs = new();
    /// <summary>
    /// Only the first _eventCount entries are in use. The array doubles when full (64, then 128)
    /// and is reused from step to step.
    /// </summary>
    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;
    private bool _dispatching;

    /// <summary>Pairs of colliders touching now.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>Makes two colliders pass through each other (or collide again); their current contact ends at the next step.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        long key = KeyOf(a, b);
        // Add and Remove return false when the pair is already in the wanted state. Stopping there
        // keeps duplicates out of the _ignored lists and avoids a needless refilter.
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed) return;
        // Each collider also lists its partners, so ForgetIgnoredPairs and GetIgnoredColliders
        // need not search the whole set of keys.
        if (ignore)
        {
            (a._ignored ??= new List<Collider2D>()).Add(b);
            (b._ignored ??= new List<Collider2D>()).Add(a);
        }
        else
        {
            a._ignored?.Remove(b);
            b._ignored?.Remove(a);
        }
        Refilter(a);
        Refilter(b);
    }

    public bool IsCollisionIgnored(Collider2D a, Collider2D b) => a != b && _ignoredPairs.Contains(KeyOf(a, b));

    /// <summary>Adds to <paramref name="into"/> every collider that <paramref name="c"/> is set to pass through; returns how many.</summary>
    public int GetIgnoredColliders(Collider2D c, List<Collider2D> into)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(into);
        if (c._ignored == null || c._world != this) return 0;
        into.AddRange(c._ignored);
        return c._ignored.Count;
    }

    /// <summary>
    /// Undoes the ignoring from both sides: the key goes from the set and c goes from each
    /// partner's list. A collider is never its own partner (IgnoreCollision refuses it), so the
    /// list being walked is not changed.
    /// </summary>
    private void ForgetIgnoredPairs(Collider2D c)
    {
        if (c._ignored == null) return;
        foreach (Collider2D other in c._ignored)
        {
            _ignoredPairs.Remove(KeyOf(c, other));
            other._ignored?.Remove(c);
        }
        c._ignored = null;
    }

    /// <summary>Makes Aether look at a collider's contacts again at the next step and find new pairs.</summary>
    private static void Refilter(Collider2D c)
    {
        for (int i = 0; i < c._liveFixtures; i++)
        {
            Fixture f = c._fixtures[i];
            short group = f.CollisionGroup;
            // Aether refilters a fixture when its group really changes, so the value moves by one
            // and back: 5 becomes 6, then 5 again. The largest short steps down instead, as one
            // more would not fit.
            f.CollisionGroup = group == short.MaxValue ? (short)(group - 1) : (short)(group + 1);
            f.CollisionGroup = group;
        }
    }

    /// <summary>Has Aether look at every contact of a body's colliders again at the next step.</summary>
    internal static void RefilterBody(BodyLink link)
    {
        for (int i = 0; i < link.Colliders.Count; i++) Refilter(link.Colliders[i]);
    }

    /// <summary>
    /// Aether asks this before it lets two fixtures make a contact; false keeps them apart.
    /// Fixtures whose Tag is not a collider can't be in the ignored set, so they pass that test.
    /// </summary>
    private bool OnContactFilter(Fixture a, Fixture b)
    {
        if (BodyPairBroadPhase.SameGroup(a.Body, b.Body)) return false;
        // With nothing ignored, the key and the set lookup are skipped for each candidate pair.
        if (_ignoredPairs.Count == 0) return true;
        return !(a.Tag is Collider2D ca && b.Tag is Collider2D cb && _ignoredPairs.Contains(KeyOf(ca, cb)));
    }

    /// <summary>
    /// Puts the smaller id in the high 32 bits and the larger in the low 32, so the order of the
    /// arguments does not matter: ids 3 and 7 give 12884901895 either way. The uint cast stops a
    /// negative id from spreading its sign over the high half.
    /// </summary>
    private static long KeyOf(Collider2D a, Collider2D b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    /// <summary>
    /// Called once per pair of fixtures, while behaviours hear once per pair of colliders. If three
    /// fixture pairs of the same two colliders touch, TouchCount reaches 3 but only the step from 0
    /// to 1 queues a Begin. Returning true leaves the contact enabled.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return true;
        long key = KeyOf(ca, cb);
        if (!_pairs.TryGetValue(key, out ContactPair? pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Key = key;
            // A is the collider with the smaller id, whichever order Aether gives. Capture and
            // Deliver rely on this fixed order for the direction of normals and velocities.
            if (ca._id < cb._id)
            {
                pair.A = ca;
                pair.B = cb;
            }
            else
            {
                pair.A = cb;
                pair.B = ca;
            }
            // Decided when the pair is made, so its begin, stay and end all go to the same family
            // of callbacks.
            pair.IsTrigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            _pairs.Add(key, pair);
            // These counts let EndContactsOfDoomed pass over colliders that have no contacts
            // without searching _pairs. EndPair takes them down again.
            pair.A._pairCount++;
            pair.B._pairCount++;
        }
        pair.TouchCount++;
        if (pair.TouchCount == 1)
        {
            if (pair.Suspended)
            {
                // The same two colliders touch again right after a shape replacement: the contact goes on.
                pair.Suspended = false;
            }
            else
            {
                // Capture must run before Queue, which copies the pair's data into the event. The
                // two step marks then keep GatherStays from capturing again or adding a Stay in
                // the step that began the contact.
                Capture(pair, contact);
                pair.BeganStep = _stepIndex;
                pair.DataStep = _stepIndex;
                Queue(pair, ContactPhase.Begin);
            }
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return;
        long key = KeyOf(ca, cb);
        if (!_pairs.TryGetValue(key, out ContactPair? pair)) return;
        if (pair.TouchCount > 0) pair.TouchCount--;
        // Other fixtures of the same two colliders still touch, so the contact goes on.
        if (pair.TouchCount > 0) return;
        if (pair.A._shapeStamp == _stepIndex || pair.B._shapeStamp == _stepIndex)
        {
            // Replaced shapes drop their old contacts before the new ones begin; wait for the step to tell.
            if (!pair.Suspended)
            {
                pair.Suspended = true;
                _suspended.Add(pair);
            }
            return;
        }
        EndPair(pair);
    }

    /// <summary>
    /// The End event is queued first because Reset and the pool make the pair's data unusable
    /// afterwards. The event holds copies, so the pair can serve another contact before Dispatch
    /// runs.
    /// </summary>
    private void EndPair(ContactPair pair)
    {
        Queue(pair, ContactPhase.End);
        _pairs.Remove(pair.Key);
        pair.A._pairCount--;
        pair.B._pairCount--;
        pair.Reset();
        _pairPool.Push(pair);
    }

    /// <summary>
    /// Ends the suspended pairs that did not touch again; those that did carry on with neither an
    /// End nor a new Begin.
    /// </summary>
    private void ResolveSuspended()
    {
        for (int i = 0; i < _suspended.Count; i++)
        {
            ContactPair pair = _suspended[i];
            if (!pair.Suspended || pair.TouchCount > 0) continue;
            // A listed pair may have ended since and gone back to the pool, so it must still be
            // the one stored under its key.
            if (_pairs.TryGetValue(pair.Key, out ContactPair? current) && current == pair) EndPair(pair);
        }
        _suspended.Clear();
    }

    /// <summary>
    /// Stores the contact's geometry and velocity as seen from pair.A, whichever fixture Aether put
    /// first. The normal points from A to B.
    /// </summary>
    private static void Capture(ContactPair pair, Contact contact)
    {
        Fixture fa = contact.FixtureA;
        Fixture fb = contact.FixtureB;
        bool flipped = fa.Tag != pair.A;
        Body bodyA = flipped ? fb.Body : fa.Body;
        Body bodyB = flipped ? fa.Body : fb.Body;
        // Sensors give no contact points, so a trigger pair keeps a zero normal and zero points.
        int count = fa.IsSensor || fb.IsSensor ? 0 : contact.Manifold.PointCount;
        AVector2 at;
        if (count > 0)
        {
            contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
            System.Numerics.Vector2 n = Raw(normal);
            pair.Normal = flipped ? -n : n;
            pair.Point0 = ToWorld(points[0]);
            // With a single point, Point1 repeats Point0; PointCount tells the two cases apart.
            pair.Point1 = count > 1 ? ToWorld(points[1]) : pair.Point0;
            at = points[0];
        }
        else
        {
            pair.Normal = default;
            pair.Point0 = default;
            pair.Point1 = default;
            // With no contact point, velocities are measured halfway between the two centres of
            // mass.
            at = (bodyA.WorldCenter + bodyB.WorldCenter) * 0.5f;
        }
        pair.PointCount = count;
        AVector2 va = bodyA.GetLinearVelocityFromWorldPoint(ref at);
        AVector2 vb = bodyB.GetLinearVelocityFromWorldPoint(ref at);
        // Velocity of B seen from A at that point, spin included. If A moves at (3, 0) and B at
        // (1, 0), the result is (-2, 0) before conversion to world units.
        pair.RelativeVelocity = ToWorld(vb - va);
    }

    private void Queue(ContactPair pair, ContactPhase phase)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        // The reference is taken after any resize, so it points into the array now in use.
        ref ContactEvent e = ref _events[_eventCount++];
        e.A = pair.A;
        e.B = pair.B;
        e.Phase = phase;
        e.IsTrigger = pair.IsTrigger;
        e.Normal = pair.Normal;
        e.PointCount = pair.PointCount;
        e.Point0 = pair.Point0;
        e.Point1 = pair.Point1;
        e.RelativeVelocity = pair.RelativeVelocity;
    }

    /// <summary>
    /// Works in two passes: the first refreshes each touching pair's data from one of its contacts,
    /// the second queues one Stay per pair. A pair that began in this step has had its Begin and
    /// gets no Stay.
    /// </summary>
    private void GatherStays()
    {
        ContactListHead head = _world.ContactList;
        // Aether's contact list is a ring, so the walk ends when it comes back to the head.
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            // Two colliders can share several contacts. The first touching one found marks
            // DataStep, and the rest are skipped for this step.
            if (!_pairs.TryGetValue(KeyOf(ca, cb), out ContactPair? pair) || pair.DataStep == _stepIndex) continue;
            pair.DataStep = _stepIndex;
            Capture(pair, c);
        }
        foreach (KeyValuePair<long, ContactPair> entry in _pairs)
        {
            ContactPair pair = entry.Value;
            // A suspended pair has a TouchCount of 0 and so gets no Stay.
            if (pair.TouchCount > 0 && pair.BeganStep != _stepIndex) Queue(pair, ContactPhase.Stay);
        }
    }

    /// <summary>
    /// Drops pairs and queued events without telling behaviours: no End is delivered. Clearing the
    /// used part of the queue also lets go of the colliders it refers to.
    /// </summary>
    private void ForgetContacts()
    {
        foreach (KeyValuePair<long, ContactPair> entry in _pairs)
        {
            entry.Value.A._pairCount = 0;
            entry.Value.B._pairCount = 0;
            entry.Value.Reset();
            _pairPool.Push(entry.Value);
        }
        _pairs.Clear();
        _suspended.Clear();
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    protected internal override void OnObjectDestroying(SceneObject obj)
    {
        if (_pairs.Count == 0) return;
        _doomedColliders.Clear();
        CollectColliders(obj, _doomedColliders);
        EndContactsOfDoomed(objectsGo: true);
    }

    protected internal override void OnBehaviourRemoving(SceneBehaviour behaviour)
    {
        if (_pairs.Count == 0 || behaviour is not Collider2D c) return;
        // Here only one collider goes and its object lives on, so that object must still hear the
        // ends, hence objectsGo: false.
        _doomedColliders.Clear();
        _doomedColliders.Add(c);
        EndContactsOfDoomed(objectsGo: false);
    }

    /// <summary>
    /// Ends and delivers now, while the doomed colliders and their objects are still whole, every contact they
    /// are in: a partner's end callback may read the other side (its object, its behaviours) without meeting a
    /// destroyed object, as it would if the end waited for the next step. Objects being destroyed hear nothing
    /// more (their children included); one that only loses a collider hears that collider's ends like its partners.
    /// </summary>
    private void EndContactsOfDoomed(bool objectsGo)
    {
        bool any = false;
        for (int i = 0; i < _doomedColliders.Count; i++)
        {
            Collider2D c = _doomedColliders[i];
            if (c._pairCount == 0) continue;
            // The mark does two jobs: it picks the pairs to end below, and while it is set Deliver
            // stays silent towards that collider's side.
            c._contactsEnding = true;
            any = true;
        }
        if (any)
        {
            foreach (KeyValuePair<long, ContactPair> entry in _pairs)
                if (entry.Value.A._contactsEnding || entry.Value.B._contactsEnding) _endingPairs.Add(entry.Value);
            for (int i = 0; i < _endingPairs.Count; i++) EndPair(_endingPairs[i]);
            _endingPairs.Clear();
            // When only a collider is removed, the marks go before Dispatch so that its own object
            // hears the ends too. When objects go, they stay set until Dispatch is done.
            if (!objectsGo) ClearEnding();
            Dispatch();
        }
        ClearEnding();
        _doomedColliders.Clear();
    }

    private void ClearEnding()
    {
        for (int i = 0; i < _doomedColliders.Count; i++) _doomedColliders[i]._contactsEnding = false;
    }

    /// <summary>Hands the step's contact changes to behaviours, outside Aether's callbacks, in the order they happened.</summary>
    private void Dispatch()
    {
        // A call made from inside a callback returns here; the walk already running reads
        // _eventCount on each turn and reaches the events just added.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may end more contacts (deactivating objects); those join the walk.
            for (int i = 0; i < _eventCount; i++)
            {
                // A copy, not a reference: a callback may queue more events and make Queue replace
                // the array.
                ContactEvent e = _events[i];
                Deliver(e.A, e.B, in e, flipped: false);
                Deliver(e.B, e.A, in e, flipped: true);
            }
        }
        finally
        {
            // Empties the queue even if the walk throws, so no event is delivered twice and no
            // collider is kept alive by it.
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _dispatching = false;
        }
    }

    /// <summary>
    /// Delivers one side of an event, to the collider's own object and then to _lastBodyObject when
    /// that is a different one. The comparison keeps an object from hearing the same event twice.
    /// </summary>
    private void Deliver(Collider2D own, Collider2D other, in ContactEvent e, bool flipped)
    {
        if (own.IsDestroyed || own._contactsEnding) return;
        SceneObject obj = own.SceneObject;
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        // Contacts with what is being destroyed end before it goes (EndContactsOfDoomed); a handler is never
        // given a destroyed other side to trip over.
        if (other.IsDestroyed || other.SceneObject.IsDestroyed) return;
        DeliverTo(obj, own, other, in e, flipped);
        SceneObject? bodyObject = own._lastBodyObject;
        if (bodyObject != null && bodyObject != obj && !bodyObject.IsDestroyed && !bodyObject.IsDestroyPending)
            DeliverTo(bodyObject, own, other, in e, flipped);
    }

    private void DeliverTo(SceneObject obj, Collider2D own, Collider2D other, in ContactEvent e, bool flipped)
    {
        BehaviourCallbacks wanted = e.IsTrigger ? BehaviourCallbacks.Triggers : BehaviourCallbacks.Contacts;
        IReadOnlyList<SceneBehaviour> behaviours = obj.Behaviours;
        // The count is read again on each turn because a handler may add or remove behaviours.
        for (int i = 0; i < behaviours.Count; i++)
        {
            SceneBehaviour b = behaviours[i];
            if (!b.IsActiveAndEnabled || (b._callbacks & wanted) == 0) continue;
            try
            {
                if (e.IsTrigger)
                {
                    if (e.Phase == ContactPhase.Begin) b.OnTriggerBegin(other);
                    else if (e.Phase == ContactPhase.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerEnd(other);
                }
                else
                {
                    Contact2D contact = _contact;
                    contact.Collider = other;
                    contact.OwnCollider = own;
                    // The event is stored from A's side, so B gets the opposite vectors: a normal
                    // of (0, 1) for A is (0, -1) for B.
                    contact.Normal = flipped ? -e.Normal : e.Normal;
                    contact.RelativeVelocity = flipped ? -e.RelativeVelocity : e.RelativeVelocity;
                    contact.PointCount = e.PointCount;
                    contact.Point0 = e.Point0;
                    contact.Point1 = e.Point1;
                    if (e.Phase == ContactPhase.Begin) b.OnContactBegin(contact);
                    else if (e.Phase == ContactPhase.Stay) b.OnContactStay(contact);
                    else b.OnContactEnd(contact);
                }
            }
            catch (Exception ex)
            {
                // The failure is logged and the loop goes on, so one bad handler does not keep the
                // event from the others. The name is put together from kind and phase, as in
                // OnTriggerBegin.
                string kind = e.IsTrigger ? "OnTrigger" : "OnContact";
                Log.Error($"{b.GetType().Name}.{kind}{e.Phase} on \"{obj.Name}\" failed: {ex}");
            }
        }
    }
}
