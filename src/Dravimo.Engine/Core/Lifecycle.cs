/*
 * Tracks each behaviour by flags on the object itself (awoken, enabledState, startQueued, started,
 * destroyed) and by lists of those with per-frame callbacks. Wake registers a behaviour and leads
 * to Enable, which queues its Start; the Run methods then pass over entries whose flags say they
 * are not ready. Destruction runs OnDisable and OnDestroy first, then sets the destroyed flags,
 * and destroyed entries stay in the lists until CompactIfNeeded, which ends both ProcessDestroys
 * and UnloadObjects. Exceptions from behaviour callbacks go to host.ReportException, so one
 * failing behaviour does not stop the others.
 */
namespace Dravimo.Engine;

/// <summary>
/// Runs the behaviour lifecycle of one host: wake (Awake, OnEnable), Start, the per-frame callback lists,
/// deactivation, and destruction deferred to the end of the frame. Main thread only.
/// </summary>
internal sealed class Lifecycle(EngineHost host)
{
    private readonly List<Behaviour> updates = new(1024);
    private readonly List<Behaviour> fixedUpdates = new(256);
    private readonly List<Behaviour> lateUpdates = new(256);
    private readonly List<Behaviour> pendingStarts = new(256);
    private readonly List<Object> destroyQueue = new(64);
    /// <summary>
    /// The due value is an absolute host.Time.time, not a remaining delay.
    /// </summary>
    private readonly List<(Object obj, double due)> delayedDestroys = new(16);
    private bool listsNeedCompaction;
    /// <summary>
    /// A counter rather than a flag, so scopes can nest: disposing the inner of two takes it from 2
    /// to 1 and template mode stays on.
    /// </summary>
    private int templateDepth;

    public bool BuildingTemplate => templateDepth > 0;

    /// <summary>
    /// Counts only behaviours whose type has Update, including disabled ones and destroyed ones not
    /// yet compacted.
    /// </summary>
    public int BehaviourCount => updates.Count;

    public IDisposable BeginTemplate() => new TemplateScope(this);

    /// <summary>Keeps template mode on for clones made while a template is being built; otherwise a no-op scope.</summary>
    public IDisposable BeginTemplateIfTemplate(bool keep) => keep ? new TemplateScope(this) : NoScope.Instance;

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();

        public void Dispose() { }
    }

    private sealed class TemplateScope : IDisposable
    {
        private Lifecycle? owner;

        public TemplateScope(Lifecycle l)
        {
            owner = l;
            l.templateDepth++;
        }

        public void Dispose()
        {
            if (owner is not null)
                owner.templateDepth--;
            // Forgetting the owner makes a second Dispose do nothing, so each scope lowers the
            // depth once.
            owner = null;
        }
    }

    /// <summary>A live object takes part in the lifecycle: it is in a scene that has finished building.</summary>
    public static bool IsLive(GameObject go) => !go.isTemplate && go.scene is { building: false } && !go.destroyed;

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
            return;
        b.typeInfo = BehaviourTypeInfo.Of(b.GetType());
        var go = b.gameObject;
        // A behaviour that is not woken here keeps awoken false, so a later Activate can still run
        // its Awake.
        if (IsLive(go) && go.activeInHierarchy)
            Wake(b);
    }

    /// <summary>Awake (once) and OnEnable for a behaviour on an active live object.</summary>
    public void Wake(Behaviour b)
    {
        if (b.destroyed)
            return;
        if (!b.awoken)
        {
            // Set before Awake runs, so a nested Wake caused by Awake itself neither repeats it
            // nor registers the behaviour twice.
            b.awoken = true;
            b.typeInfo ??= BehaviourTypeInfo.Of(b.GetType());
            if (b.typeInfo.HasUpdate)
                updates.Add(b);
            if (b.typeInfo.HasFixedUpdate)
                fixedUpdates.Add(b);
            if (b.typeInfo.HasLateUpdate)
                lateUpdates.Add(b);
            try { b.Awake(); }
            catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.Awake)); }
        }
        // Awake may have disabled, destroyed or deactivated the behaviour, or already had it
        // enabled, so all of this is read afresh.
        if (b.enabled && !b.enabledState && !b.destroyed && b.gameObject.activeInHierarchy)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // Set before the callback, so switching enabled off inside OnEnable is seen as a change
        // and runs OnDisable.
        b.enabledState = true;
        try { b.OnEnable(); }
        catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.OnEnable)); }
        // OnEnable may have disabled the behaviour again. The startQueued check keeps one entry
        // when it is toggled several times before RunStarts.
        if (!b.started && !b.startQueued && b.enabledState)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.enabledState = false;
        try { b.OnDisable(); }
        catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.OnDisable)); }
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!IsLive(b.gameObject))
            return;
        // Enabling on an inactive object runs nothing yet; Wake does it when the object is
        // activated.
        if (b.enabled && !b.enabledState && b.gameObject.activeInHierarchy)
            Enable(b);
        else if (!b.enabled && b.enabledState)
            Disable(b);
    }

    public void OnActiveInHierarchyMaybeChanged(GameObject go, bool wasActive)
    {
        if (!IsLive(go))
            return;
        // An object under an inactive parent reads false before and after its own flag changes, so
        // no callbacks run.
        var nowActive = go.activeInHierarchy;
        if (nowActive == wasActive)
            return;
        if (nowActive)
            Activate(go.transform);
        else
            Deactivate(go.transform, true);
    }

    /// <summary>Wakes every behaviour of an active subtree, parents before children.</summary>
    public void Activate(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelfFlag || go.destroyed)
            return;
        var comps = go.components;
        // Callbacks may add components, so the loop goes by index and rereads Count; waking one
        // twice is harmless because Wake checks the flags.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.destroyed)
                Wake(b);
            // A callback switched this object off, so its remaining components and children must
            // stay asleep.
            if (!go.activeInHierarchy)
                return;
        }
        for (var i = 0; i < t.children.Count; i++)
            Activate(t.children[i]);
    }

    private void Deactivate(Transform t, bool isRoot)
    {
        var go = t.gameObject;
        // A child with its own flag off was already inactive and had its OnDisable then. The root
        // is exempt because its own flag may be the one just cleared.
        if (!isRoot && !go.activeSelfFlag)
            return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (b.enabledState)
                    Disable(b);
                // Runs for disabled behaviours too, since enabledState is not tested here.
                host.Coroutines.StopAll(b);
            }
        }
        for (var i = 0; i < t.children.Count; i++)
            Deactivate(t.children[i], false);
    }

    /// <summary>Runs Start for every behaviour queued since the last call (also those queued while this runs).</summary>
    public void RunStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            // Cleared before the skip below, so a behaviour disabled before its Start is queued
            // again by the next Enable.
            b.startQueued = false;
            if (b.destroyed || b.started || !b.enabledState)
                continue;
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // gets its updates.
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.Start)); }
        }
        pendingStarts.Clear();
    }

    public void RunUpdate()
    {
        var list = updates;
        // Fixed before the loop: with 3 entries, one woken by the first Update lands at index 3
        // and waits for the next pass.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // Destroyed entries are still listed but have enabledState false, so this check covers
            // them too.
            if (!b.enabledState || !b.started)
                continue;
            try { b.Update(); }
            catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.Update)); }
        }
    }

    public void RunFixedUpdate()
    {
        var list = fixedUpdates;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.enabledState || !b.started)
                continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.FixedUpdate)); }
        }
    }

    public void RunLateUpdate()
    {
        var list = lateUpdates;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour woken during RunUpdate is already listed here; the started check holds
            // it back until RunStarts reaches it.
            if (!b.enabledState || !b.started)
                continue;
            try { b.LateUpdate(); }
            catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.LateUpdate)); }
        }
    }

    public void QueueDestroy(Object obj, float delay)
    {
        // At time 10 a delay of 2.5 is due at 12.5. Zero or negative delays go straight to the
        // queue. Delayed entries do not set destroyQueued, so one object may be listed several
        // times.
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, host.Time.time + delay));
            return;
        }
        if (obj.destroyQueued)
            return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>End of frame: due delayed destroys join the queue, then everything queued is destroyed.</summary>
    public void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = host.Time.time;
            // Walks backwards so that RemoveAt shifts only entries already checked.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].due <= now)
                {
                    var o = delayedDestroys[i].obj;
                    delayedDestroys.RemoveAt(i);
                    if (o.IsAlive())
                        QueueDestroy(o, 0f);
                }
            }
        }
        // Count is reread, so objects queued by OnDisable or OnDestroy during this loop are
        // destroyed in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
        destroyQueue.Clear();
        CompactIfNeeded();
    }

    public void DestroyNow(GameObject go)
    {
        // Reached when a parent and its child are both queued: destroying the parent has already
        // marked the child.
        if (go.destroyed)
            return;
        // Read before any callback runs. Templates and objects in a scene still building get no
        // callbacks; they are only marked and detached.
        var live = IsLive(go);
        if (live && go.activeInHierarchy)
            Deactivate(go.transform, true);
        if (live)
            CallOnDestroy(go.transform);
        // Comes after the callbacks, so OnDestroy still sees its object and hierarchy as alive.
        MarkDestroyed(go.transform);
        go.transform.parentTransform?.children.Remove(go.transform);
        go.transform.parentTransform = null;
    }

    public void DestroyNow(Component c)
    {
        if (c.destroyed)
            return;
        if (c is Transform)
        {
            host.Logger.Error($"Destroying the transform of '{c.name}' is not permitted; destroy the game object instead.");
            return;
        }
        if (c is Behaviour b)
        {
            if (b.enabledState)
                Disable(b);
            host.Coroutines.StopAll(b);
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.OnDestroy)); }
            }
            // Only destruction makes this call; Deactivate stops coroutines but leaves invokes
            // alone.
            host.Coroutines.CancelInvoke(b, null);
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        listsNeedCompaction = true;
    }

    private void CallOnDestroy(Transform t)
    {
        var comps = t.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Activity is not tested: an object that woke once and is now inactive still gets
            // OnDestroy, while one that never woke does not.
            if (comps[i] is Behaviour { awoken: true, destroyed: false } b)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.OnDestroy)); }
            }
        }
        for (var i = 0; i < t.children.Count; i++)
            CallOnDestroy(t.children[i]);
    }

    private void MarkDestroyed(Transform t)
    {
        var go = t.gameObject;
        go.destroyed = true;
        foreach (var c in go.components)
        {
            c.destroyed = true;
            if (c is Behaviour b)
            {
                // Cleared without calling OnDisable, which the callers have dealt with beforehand.
                // The Run methods rely on it because they do not test destroyed.
                b.enabledState = false;
                host.Coroutines.StopAll(b);
                host.Coroutines.CancelInvoke(b, null);
            }
        }
        host.Registry.MarkRemoved();
        listsNeedCompaction = true;
        for (var i = 0; i < t.children.Count; i++)
            MarkDestroyed(t.children[i]);
    }

    /// <summary>Unloads every object of a scene: OnDisable for all active behaviours first, then OnDestroy for all.</summary>
    public void UnloadObjects(List<GameObject> objects)
    {
        // The list is walked flat, without descending into children, so an object gets its
        // callbacks only if it is listed itself.
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeSelfFlag || !go.activeInHierarchy)
                continue;
            foreach (var c in go.components)
            {
                if (c is Behaviour b)
                {
                    if (b.enabledState)
                        Disable(b);
                    host.Coroutines.StopAll(b);
                }
            }
        }
        foreach (var go in objects)
        {
            if (go.destroyed)
                continue;
            foreach (var c in go.components)
            {
                if (c is Behaviour { awoken: true, destroyed: false } b)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { host.ReportException(e, b, nameof(Behaviour.OnDestroy)); }
                }
            }
        }
        foreach (var go in objects)
        {
            // MarkDestroyed descends into children, so a child listed after its parent is already
            // marked here.
            if (!go.destroyed)
                MarkDestroyed(go.transform);
        }
        CompactIfNeeded();
    }

    private void CompactIfNeeded()
    {
        if (!listsNeedCompaction)
            return;
        // The flag spares frames without destruction a scan of all three lists.
        listsNeedCompaction = false;
        updates.RemoveAll(static b => b.destroyed);
        fixedUpdates.RemoveAll(static b => b.destroyed);
        lateUpdates.RemoveAll(static b => b.destroyed);
        host.Registry.Compact();
    }
}
