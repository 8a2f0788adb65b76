/*
 * Keeps the enabled-at-least-once behaviours sorted per frame phase and calls their hooks.
 * Register queues a behaviour twice: in pending, which the next phase merges into the sorted
 * lists, and in toStart, which RunStarts works through. Disabling does not remove a behaviour; the
 * phases skip it until it is enabled again. An exception from a hook is logged and the walk goes
 * on. Removal takes NoteDestroyed followed by Compact, which must not run during a walk.
 */
using Inkstep.Engine.Logging;
using Inkstep.Engine.UI;

namespace Inkstep.Engine.Objects;

/// The behaviours the frame loop walks, each phase in update order (then creation order). Lists are never
/// changed while they are walked: new behaviours wait in a pending list until the next phase begins, destroyed
/// ones are dropped at the end of the frame.
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> update = new(256);
    private readonly List<Behaviour> fixedUpdate = new(64);
    private readonly List<Behaviour> lateUpdate = new(64);
    private readonly List<Behaviour> gui = new(16);
    private readonly List<Behaviour> all = new(256);
    private readonly List<Behaviour> pending = new(64);
    private readonly List<Behaviour> toStart = new(64);
    private readonly HashSet<Behaviour> registered = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Lower Order runs first, and equal orders fall back to the sequence number taken when the
    /// component was added. Hooks must therefore be set before a behaviour is merged.
    /// </summary>
    private static readonly Comparison<Behaviour> ByOrder = static (a, b) =>
    {
        var c = a.Hooks.Order.CompareTo(b.Hooks.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparer<Behaviour> OrderComparer = Comparer<Behaviour>.Create(ByOrder);

    public int Count => all.Count;

    public void Register(Behaviour b)
    {
        // Register runs on every enabling, so this check stops a re-enabled behaviour from being
        // listed, and updated, twice.
        if (!registered.Add(b)) return;
        pending.Add(b);
        toStart.Add(b);
    }

    private void MergePending()
    {
        if (pending.Count == 0) return;
        foreach (var b in pending)
        {
            Insert(all, b);
            if (b.Hooks.HasUpdate) Insert(update, b);
            if (b.Hooks.HasFixedUpdate) Insert(fixedUpdate, b);
            if (b.Hooks.HasLateUpdate) Insert(lateUpdate, b);
            if (b.Hooks.HasGui) Insert(gui, b);
        }
        pending.Clear();
    }

    private static void Insert(List<Behaviour> list, Behaviour b)
    {
        var index = list.BinarySearch(b, OrderComparer);
        // BinarySearch returns the complement of the insertion point when nothing matches. With
        // orders 0, 0, 5 in the list, a newer behaviour of order 0 yields -3, and ~(-3) inserts it
        // at index 2, before the 5.
        list.Insert(index < 0 ? ~index : index, b);
    }

    /// Calls Start on every behaviour that is enabled and has not started yet.
    public void RunStarts()
    {
        if (toStart.Count == 0) return;
        // Start may create further behaviours; those are started in the same pass.
        for (var i = 0; i < toStart.Count; i++)
        {
            var b = toStart[i];
            if (b.Started || b.Destroyed) { toStart[i] = null!; continue; }
            // A behaviour disabled before its Start keeps its place here and is started by a later
            // pass once it is active again.
            if (!b.IsActiveAndEnabled) continue;
            toStart[i] = null!;
            b.CallStart();
        }
        // Handled slots are only set to null during the loop and removed here, so indexes stay
        // valid while Start appends new entries.
        toStart.RemoveAll(static b => b is null);
    }

    public void RunFixedUpdate(GameEngine engine)
    {
        MergePending();
        var list = fixedUpdate;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A behaviour enabled after this frame's starts may already be merged, so Started is
            // checked to keep its first update behind its Start. Activity is read afresh, since an
            // earlier hook in the same walk may have disabled this one.
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, "FixedUpdate")); }
        }
    }

    public void RunUpdate()
    {
        MergePending();
        var list = update;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, "Update")); }
        }
    }

    public void RunLateUpdate()
    {
        MergePending();
        var list = lateUpdate;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, "LateUpdate")); }
        }
    }

    public void RunGui(Gui g)
    {
        MergePending();
        var list = gui;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnGUI(g); }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, "OnGUI")); }
        }
    }

    /// Tells every live behaviour that the app went to the background or came back.
    public void Broadcast(bool paused)
    {
        MergePending();
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            // Started is not required here, so a behaviour can receive these calls before its
            // Start.
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                b.OnApplicationFocus(!paused);
                b.OnApplicationPause(paused);
            }
            catch (Exception e) { Log.Exception(e, ObjectPath.Of(b, paused ? "OnApplicationPause" : "OnApplicationFocus")); }
        }
    }

    /// End of frame: forgets destroyed behaviours.
    public void Compact()
    {
        // Skips seven list and set scans in frames where nothing was destroyed. The toStart list
        // is not scanned here because RunStarts drops destroyed entries itself.
        if (!anyDestroyed) return;
        anyDestroyed = false;
        update.RemoveAll(static b => b.Destroyed);
        fixedUpdate.RemoveAll(static b => b.Destroyed);
        lateUpdate.RemoveAll(static b => b.Destroyed);
        gui.RemoveAll(static b => b.Destroyed);
        all.RemoveAll(static b => b.Destroyed);
        pending.RemoveAll(static b => b.Destroyed);
        registered.RemoveWhere(static b => b.Destroyed);
    }

    private bool anyDestroyed;

    /// <summary>
    /// Must be called when a behaviour is destroyed; otherwise Compact returns early and the lists
    /// keep holding it.
    /// </summary>
    public void NoteDestroyed() => anyDestroyed = true;
}
