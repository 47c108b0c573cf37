/*
 * Brings nodes into the engine's world, switches trees on and off, and takes destroyed ones apart.
 * Spawning and re-parenting both end in RefreshActivation, which compares the cached hierarchy
 * flag with what it should be and runs Activate or Deactivate on a change. A component is created,
 * enabled, then queued in pendingStarts; only once RunPendingStarts has started it do the hook
 * lists hold it. Destruction has two phases: marking flags the tree at once and queues its top,
 * and ProcessDestroyed later runs the hooks and unlinks it. Exceptions from component hooks are
 * logged, so one failure does not stop the walk.
 */
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

// Entering the world, activation, enabling and destruction. Structural work that would disturb a
// walk over the hook lists is either deferred by the lists themselves or by the destroy queue.
public sealed partial class GameEngine
{
    private readonly HookList frameHooks = new();
    private readonly HookList beforePhysicsHooks = new();
    private readonly HookList physicsHooks = new();
    private readonly HookList afterFrameHooks = new();
    private readonly HookList pausedHooks = new();
    private readonly List<Component> pendingStarts = new();
    /// <summary>
    /// Holds the node each destroy call named, not its descendants; FinishTree reaches those
    /// through ChildList.
    /// </summary>
    private readonly List<Node> pendingDestroy = new();
    private readonly List<Node> keptRoots = new();
    /// <summary>
    /// Shared as a stack by nested activations: each call owns the entries from its start index up
    /// and trims back to it when done.
    /// </summary>
    private readonly List<Node> activationScratch = new();
    private int activationDepth;

    /// <summary>Nodes kept across scene loads, at the top of their trees.</summary>
    public IReadOnlyList<Node> KeptRoots => keptRoots;

    /// <summary>
    /// Puts a node built outside the world into it: under <paramref name="parent"/>, or as a root of
    /// the active scene. Its components' <see cref="Component.OnCreated"/> and <see cref="Component.OnEnabled"/>
    /// run now if it is active.
    /// </summary>
    public override Node Spawn(Node node, Node? parent = null, bool keepWorld = false)
    {
        if (node.Destroyed) throw new InvalidOperationException($"Cannot spawn the destroyed node {node.Name}.");
        if (parent is not null)
        {
            // SetParent calls BeforeReparent and AfterReparent, and the latter enters the node
            // into the world and activates it. If the node already has this parent, SetParent
            // returns at once and nothing runs.
            node.Transform.SetParent(parent.Transform, keepWorld);
            return node;
        }
        if (node.Engine is not null) return node;
        if (node.Parent is not null) throw new InvalidOperationException($"{node.Name} has a parent outside the world; spawn its root instead.");
        var scene = Scenes.Active ?? throw new InvalidOperationException("There is no active scene to spawn into.");
        // Must come before RefreshActivation, which ignores a node whose Engine is not this one.
        EnterWorld(node, scene, kept: false);
        scene.RootList.Add(node);
        RefreshActivation(node);
        return node;
    }

    /// <summary>Marks a root node (and its tree) to survive scene loads; a child is first moved to the top.</summary>
    public void KeepAcrossLoads(Node node)
    {
        if (node.Engine != this || node.Destroyed) return;
        // The move runs AfterReparent, which lists the node as a root of its scene, or in
        // keptRoots if it was kept under its old parent. The check below therefore comes after the
        // move: in the second case the work is already done.
        if (node.Parent is not null) node.Transform.SetParent(null, keepWorld: true);
        if (node.KeptAcrossLoads) return;
        node.OwnerScene?.RootList.Remove(node);
        keptRoots.Add(node);
        SetKept(node, true);
    }

    /// <summary>
    /// Called before any link changes, so a throw here leaves the tree as it was. Only a root needs
    /// unlisting; Transform.SetParent itself removes a child from its old parent's ChildList.
    /// </summary>
    internal override void BeforeReparent(Node node, Node? newParent)
    {
        if (node.Engine is null || node.Destroyed) return;
        if (newParent is not null && newParent.Engine is null)
            throw new InvalidOperationException($"Cannot move {node.Name} under {newParent.Name}, which is outside the world.");
        if (node.Parent is null)
        {
            if (node.KeptAcrossLoads) keptRoots.Remove(node);
            else node.OwnerScene?.RootList.Remove(node);
        }
    }

    internal override void AfterReparent(Node node)
    {
        if (node.Destroyed) return;
        var parent = node.Parent;
        if (node.Engine is null)
        {
            // Joining the world under a parent that is already in it.
            if (parent?.Engine is null) return;
            EnterWorld(node, parent.OwnerScene, parent.KeptAcrossLoads);
            RefreshActivation(node);
            return;
        }
        if (parent is null)
        {
            // The kept flag is not changed by moving to the top: a child taken from a kept tree
            // becomes a kept root.
            if (node.KeptAcrossLoads) keptRoots.Add(node);
            else (node.OwnerScene ?? Scenes.Active)?.RootList.Add(node);
        }
        else
        {
            SetScene(node, parent.OwnerScene);
            if (parent.KeptAcrossLoads != node.KeptAcrossLoads) SetKept(node, parent.KeptAcrossLoads);
        }
        // The new parent may be active where the old one was not, or the reverse, so the hierarchy
        // flag is worked out again after every move.
        RefreshActivation(node);
    }

    /// <summary>
    /// Only assigns membership and tags, running no component hooks, so the whole tree belongs to
    /// the world before any OnCreated can look at it.
    /// </summary>
    private void EnterWorld(Node node, Scene? scene, bool kept)
    {
        node.Engine = this;
        node.OwnerScene = scene;
        node.KeptAcrossLoads = kept;
        Tags.Add(node);
        foreach (var child in node.ChildList) EnterWorld(child, scene, kept);
    }

    private static void SetScene(Node node, Scene? scene)
    {
        node.OwnerScene = scene;
        foreach (var child in node.ChildList) SetScene(child, scene);
    }

    private void SetKept(Node node, bool kept)
    {
        // Tick order puts kept nodes first, so their hook entries move.
        foreach (var c in node.ComponentList)
            if (c.InHookLists) RemoveFromHooks(c);
        node.KeptAcrossLoads = kept;
        foreach (var c in node.ComponentList)
            if (c.IsHookable) AddToHooks(c);
        foreach (var child in node.ChildList) SetKept(child, kept);
    }

    /// <summary>Recomputes whether <paramref name="node"/> is active in the hierarchy and runs the hooks that follow.</summary>
    internal override void RefreshActivation(Node node)
    {
        if (node.Destroyed || node.Engine != this) return;
        var parentActive = node.Parent is null || node.Parent.ActiveInHierarchyFlag;
        var now = node.ActiveFlag && parentActive;
        // Hooks follow a change only. A node with ActiveFlag set under an inactive parent gives
        // now = false; if its cached flag is already false, nothing happens.
        if (now == node.ActiveInHierarchyFlag) return;
        if (now) Activate(node);
        else Deactivate(node);
    }

    private void Activate(Node root)
    {
        // First flag the whole tree, then create everything, then enable everything: a component's
        // OnEnabled may rely on a sibling's OnCreated.
        var start = activationScratch.Count;
        activationDepth++;
        try
        {
            CollectActivated(root);
            // Fixed before any hook runs. If this call holds entries 0 to 4 and an OnCreated
            // activates a tree of three nodes, the nested call uses 5 to 7 and trims back to 5,
            // leaving these entries in place.
            var end = activationScratch.Count;
            for (var i = start; i < end; i++)
            {
                var node = activationScratch[i];
                var components = node.ComponentList;
                for (var k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    // Checked again for each component, since the hook just run may have
                    // deactivated or destroyed this node.
                    if (!node.ActiveInHierarchyFlag || node.Destroyed) break;
                    // A component past Attached was created in an earlier activation; it is only
                    // enabled again below, so OnCreated does not repeat.
                    if (c.State == ComponentState.Attached) Create(c);
                }
            }
            for (var i = start; i < end; i++)
            {
                var node = activationScratch[i];
                var components = node.ComponentList;
                for (var k = 0; k < components.Count; k++)
                {
                    if (!node.ActiveInHierarchyFlag || node.Destroyed) break;
                    var c = components[k];
                    // A hook earlier in this pass may already have enabled the component;
                    // NotifiedEnabled keeps OnEnabled from running twice.
                    if (c.IsCreated && c.EnabledFlag && !c.NotifiedEnabled) Enable(c);
                }
            }
        }
        finally
        {
            activationDepth--;
            activationScratch.RemoveRange(start, activationScratch.Count - start);
        }
    }

    private void CollectActivated(Node node)
    {
        // A node switched off itself cuts off its whole branch, whatever its children's own flags
        // say. Parents are added before children, which sets the order of the hooks.
        if (!node.ActiveFlag || node.Destroyed) return;
        node.ActiveInHierarchyFlag = true;
        activationScratch.Add(node);
        foreach (var child in node.ChildList) CollectActivated(child);
    }

    private void Deactivate(Node node)
    {
        if (!node.ActiveInHierarchyFlag) return;
        // Cleared before the hooks, so OnDisabled already sees the node as inactive, and a nested
        // Deactivate on it returns at once.
        node.ActiveInHierarchyFlag = false;
        var components = node.ComponentList;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            // Routines and scheduled calls end here even for a component that is not enabled.
            // Disable does not stop them, so switching off just the component leaves them running.
            Routines.StopAll(c);
            Scheduler.CancelAll(c);
            if (c.NotifiedEnabled) Disable(c);
        }
        for (var i = 0; i < node.ChildList.Count; i++) Deactivate(node.ChildList[i]);
    }

    private static void Create(Component c)
    {
        // The state moves first, so a component whose OnCreated throws still counts as created and
        // is not created again.
        c.MoveTo(ComponentState.Created);
        try { c.OnCreated(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    private void Enable(Component c)
    {
        c.NotifiedEnabled = true;
        try { c.OnEnabled(); }
        catch (Exception e) { Log.Exception(e, c); }
        // OnEnabled may have disabled or destroyed its own component, which must then be neither
        // queued nor hooked.
        if (!c.NotifiedEnabled || !c.IsCreated) return;
        if (c.State == ComponentState.Created)
        {
            // A component switched off and on again before its start is still queued, and
            // StartQueued keeps it from being added twice.
            if (!c.StartQueued) { c.StartQueued = true; pendingStarts.Add(c); }
        }
        else if (!c.InHookLists) AddToHooks(c);
    }

    private void Disable(Component c)
    {
        c.NotifiedEnabled = false;
        if (c.InHookLists) RemoveFromHooks(c);
        try { c.OnDisabled(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    internal override void OnComponentAdded(Component c)
    {
        var node = c.Node;
        // On an inactive node the component stays Attached until Activate creates it.
        if (!node.ActiveInHierarchyFlag) return;
        Create(c);
        if (c.EnabledFlag && node.ActiveInHierarchyFlag && c.IsCreated && !c.NotifiedEnabled) Enable(c);
    }

    internal override void OnComponentEnabledChanged(Component c)
    {
        // Nothing is lost by returning: Activate reads EnabledFlag when the node next becomes
        // active.
        if (!c.IsCreated || !c.Node.ActiveInHierarchyFlag) return;
        if (c.EnabledFlag && !c.NotifiedEnabled) Enable(c);
        else if (!c.EnabledFlag && c.NotifiedEnabled) Disable(c);
    }

    private void AddToHooks(Component c)
    {
        c.InHookLists = true;
        var hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0) FrameHooksOf(c).Add(c);
        if ((hooks & HookMask.PhysicsStep) != 0) physicsHooks.Add(c);
        if ((hooks & HookMask.AfterFrame) != 0) afterFrameHooks.Add(c);
        if ((hooks & HookMask.Paused) != 0) pausedHooks.Add(c);
    }

    private HookList FrameHooksOf(Component c) => c.StageValue == TickStage.BeforePhysics ? beforePhysicsHooks : frameHooks;

    /// <summary>
    /// The lists are chosen from Hooks and StageValue as they are now, so both must still have the
    /// values they had in AddToHooks, or an entry stays behind in another list.
    /// </summary>
    private void RemoveFromHooks(Component c)
    {
        c.InHookLists = false;
        var hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0) FrameHooksOf(c).Remove(c);
        if ((hooks & HookMask.PhysicsStep) != 0) physicsHooks.Remove(c);
        if ((hooks & HookMask.AfterFrame) != 0) afterFrameHooks.Remove(c);
        if ((hooks & HookMask.Paused) != 0) pausedHooks.Remove(c);
    }

    private void RunPendingStarts()
    {
        // OnStart may enable further components; they start in this same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            // Cleared before the checks, so a component skipped here because it is disabled can be
            // queued again when next enabled.
            c.StartQueued = false;
            if (c.State != ComponentState.Created || !c.NotifiedEnabled) continue;
            // Moved before OnStart, so if OnStart switches the component off and on, Enable adds
            // it straight to the hook lists. The InHookLists test below then prevents a second
            // entry.
            c.MoveTo(ComponentState.Started);
            try { c.OnStart(); }
            catch (Exception e) { Log.Exception(e, c); }
            if (c.IsHookable && !c.InHookLists) AddToHooks(c);
        }
        pendingStarts.Clear();
    }

    internal override void MarkDestroyed(Node node)
    {
        if (node.Destroyed) return;
        MarkTreeDestroyed(node);
        pendingDestroy.Add(node);
    }

    private void MarkTreeDestroyed(Node node)
    {
        node.Destroyed = true;
        foreach (var c in node.ComponentList) MarkDestroying(c);
        foreach (var child in node.ChildList) MarkTreeDestroyed(child);
    }

    internal override void MarkComponentDestroyed(Component c)
    {
        // Relies on Destroying and Destroyed being the highest states. A component already marked,
        // alone or with its node, is not queued again.
        if (c.State >= ComponentState.Destroying) return;
        MarkDestroying(c);
        pendingComponentDestroy.Add(c);
    }

    // From here on the component reads as dead and hears nothing but its destruction hooks. One that
    // was never created has none to hear, so it is finished at once (only its removal waits).
    private void MarkDestroying(Component c)
    {
        if (c.State >= ComponentState.Destroying) return;
        if (c.InHookLists) RemoveFromHooks(c);
        if (c.IsCreated)
        {
            c.MoveTo(ComponentState.Destroying);
            return;
        }
        Routines.StopAll(c);
        Scheduler.CancelAll(c);
        c.MoveTo(ComponentState.Destroyed);
    }

    private readonly List<Component> pendingComponentDestroy = new();

    /// <summary>Runs the deferred destruction of this frame: OnDisabled, OnDestroyed, then gone.</summary>
    internal void ProcessDestroyed()
    {
        // Components go before nodes. Count is read each turn, so ones destroyed by these hooks
        // join the loop, while ones destroyed singly by the node hooks below wait for the next
        // call.
        for (var i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            FinishComponent(c);
            c.Node.ComponentList.Remove(c);
            c.Node.ComponentsVersion++;
        }
        pendingComponentDestroy.Clear();

        // Destruction hooks may destroy more nodes; they join this same pass.
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            var node = pendingDestroy[i];
            // Under a parent that is destroyed too, neither branch applies and the node stays in
            // ChildList. The parent's FinishTree then visits it again, and FinishComponent skips
            // what is already finished.
            if (node.Parent is { Destroyed: false } parent) parent.ChildList.Remove(node);
            else if (node.Parent is null)
            {
                if (node.KeptAcrossLoads) keptRoots.Remove(node);
                else node.OwnerScene?.RootList.Remove(node);
            }
            FinishTree(node);
        }
        pendingDestroy.Clear();
    }

    private void FinishTree(Node node)
    {
        foreach (var c in node.ComponentList) FinishComponent(c);
        foreach (var child in node.ChildList) FinishTree(child);
        // Cleared only after the hooks of this node and its children, which still see the flag as
        // it was.
        node.ActiveInHierarchyFlag = false;
        Tags.Remove(node);
    }

    private void FinishComponent(Component c)
    {
        // Covers components finished through their own queue and those never created, which
        // MarkDestroying finished without hooks.
        if (c.State == ComponentState.Destroyed) return;
        Routines.StopAll(c);
        Scheduler.CancelAll(c);
        if (c.NotifiedEnabled) Disable(c);
        // Read before MoveTo overwrites the state it depends on.
        var wasCreated = c.State != ComponentState.Attached;
        c.MoveTo(ComponentState.Destroyed);
        if (!wasCreated) return;
        try { c.OnDestroyed(); }
        catch (Exception e) { Log.Exception(e, c); }
    }
}
