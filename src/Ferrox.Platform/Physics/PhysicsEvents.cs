using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Ferrox.Platform.Physics;

/// <summary>
/// Contact starts and trigger entries of one physics world: collected by Aether's callbacks during the world step
/// (when the world is locked), delivered by <see cref="Deliver"/> after it to the contact and sensing steps of the
/// owners' components, through the engine's exception handling.
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly Engine _engine;
    private readonly List<PendingPhysicsEvent> _events = [];
    private readonly List<PendingPhysicsEvent> _queried = [];
    private readonly List<Component> _receivers = [];
    private readonly HashSet<GameObject> _destroyDue = [];
    private readonly Contact _contact = new();

    public PhysicsEvents(Engine engine, World world)
    {
        _engine = engine;
        world.ContactManager.ContactFilter = ShouldCollide;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    /// <summary>Events collected by the last step and not yet delivered.</summary>
    public int PendingCount => _events.Count + _queried.Count;

    /// <summary>
    /// A trigger entry found by the sensing query after the step. These are delivered before the step's own events: a
    /// sensing area reaches farther than the boxes it senses, so what it senses came near before anything touched it.
    /// </summary>
    public void AddSense(Collider trigger, Collider other) => _queried.Add(new PendingPhysicsEvent(trigger, other, Sense: true));

    /// <summary>Forgets anything undelivered (called as a new step begins).</summary>
    public void Clear()
    {
        _events.Clear();
        _queried.Clear();
    }

    // ---- events: collected inside the step ----

    // Triggers are ordinary fixtures whose contacts are switched off before solving, not Aether sensors: Aether's
    // sensor overlap test builds new arrays for every sensor pair on every step. Triggers do not sense triggers:
    // such pairs never become contacts, and neither do a trigger and a collider whose tag it does not sense.
    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        bool triggerA = ca.FixtureIsTrigger;
        bool triggerB = cb.FixtureIsTrigger;
        if (triggerA && triggerB) return false;
        if (triggerA) return ca.Senses(cb.gameObject.tag);
        if (triggerB) return cb.Senses(ca.gameObject.tag);
        return true;
    }

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            bool triggerA = a.FixtureIsTrigger;
            bool triggerB = b.FixtureIsTrigger;
            if (triggerA && !triggerB) _events.Add(new PendingPhysicsEvent(a, b, Sense: true));
            else if (triggerB && !triggerA) _events.Add(new PendingPhysicsEvent(b, a, Sense: true));
            else if (!triggerA) _events.Add(new PendingPhysicsEvent(a, b, Sense: false));
        }

        // Always keep the contact: refusing it here would report its start again on every step of the touch.
        return true;
    }

    // Runs for touching contacts on every step; a disabled contact pushes nothing but stays one touch.
    private static void OnPreSolve(AContact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b &&
            (!a.solid || !b.solid || a.FixtureIsTrigger || b.FixtureIsTrigger))
        {
            contact.Enabled = false;
        }
    }

    // ---- events: delivered after the step ----

    internal void Deliver()
    {
        if (_events.Count == 0 && _queried.Count == 0) return;
        _destroyDue.Clear();
        int scheduleSeen = 0;
        for (int i = 0; i < _queried.Count; i++) DeliverOne(_queried[i], ref scheduleSeen);
        for (int i = 0; i < _events.Count; i++) DeliverOne(_events[i], ref scheduleSeen);
        _queried.Clear();
        _events.Clear();
        _destroyDue.Clear();
    }

    private void DeliverOne(PendingPhysicsEvent e, ref int scheduleSeen)
    {
        // An earlier delivery may have destroyed, deactivated or disabled either side.
        scheduleSeen = _engine.CollectDestroyDue(scheduleSeen, _destroyDue);
        if (!IsLive(e.A) || !IsLive(e.B)) return;
        GameObject ownerA = e.A.Body!.Owner;
        GameObject ownerB = e.B.Body!.Owner;
        if (e.Sense)
        {
            DeliverSense(ownerA, e.B);
        }
        else
        {
            // Both sides of one contact hear it, even when the first side destroys itself in its contact step.
            DeliverContact(ownerA, e.A, ownerB, e.B);
            DeliverContact(ownerB, e.B, ownerA, e.A);
        }
    }

    private bool IsLive(Collider c)
    {
        if (c.IsDestroyed || !c.enabled || c.Body is null || !c.gameObject.activeInHierarchy) return false;
        if (_destroyDue.Count == 0) return true;
        for (GameObject? o = c.gameObject; o is not null; o = o.Parent)
        {
            if (_destroyDue.Contains(o)) return false;
        }

        return true;
    }

    /// <summary>
    /// The contact step of each enabled component of <paramref name="receiver"/>. The <see cref="Contact"/> passed is
    /// reused for the next delivery: keep what it refers to, not the contact itself.
    /// </summary>
    private void DeliverContact(GameObject receiver, Collider own, GameObject otherOwner, Collider other)
    {
        CollectReceivers(receiver);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!receiver.activeInHierarchy) break;
            Component c = _receivers[i];
            if (c.IsDestroyed || !c.enabled || !c.Awoken) continue;
            _contact.gameObject = otherOwner;
            _contact.collider = other;
            _contact.otherCollider = own;
            try
            {
                c.OnContactEnter(_contact);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c + " contact step");
            }
        }

        // The physics world outlives scenes: a contact left filled would keep the last objects that touched, and
        // through their parents and components the whole scene they were in, alive after a load destroyed it.
        _contact.gameObject = null!;
        _contact.collider = null!;
        _contact.otherCollider = null!;
        _receivers.Clear();
    }

    private void DeliverSense(GameObject receiver, Collider other)
    {
        CollectReceivers(receiver);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (!receiver.activeInHierarchy) break;
            Component c = _receivers[i];
            if (c.IsDestroyed || !c.enabled || !c.Awoken) continue;
            try
            {
                c.OnSenseEnter(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c + " sensing step");
            }
        }

        _receivers.Clear();
    }

    // A copy, so that a step adding or removing components does not disturb the loop.
    private void CollectReceivers(GameObject receiver)
    {
        _receivers.Clear();
        List<Component> comps = receiver.ComponentList;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
    }
}
