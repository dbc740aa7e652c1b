using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// A persistent progress flag of a level: a set of ticked integer keys, complete once
/// <see cref="ChecksCount"/> distinct keys are ticked. Checkpoints are data assets shared by every scene
/// that references them; the set is stored as a JSON array under the checkpoint's ID (system data when
/// unique, else its temp slot) and cached on first use. Clearing data in the save store (a slot or
/// everything) makes every loaded checkpoint read its set again, so a cleared slot also clears the
/// checkpoints already in memory.
/// </summary>
[SceneType("Checkpoint")]
public class Checkpoint : AssetWithID, ICompletionState
{
    private readonly List<Action> completeAction = new();
    private readonly List<Action<int>> checkAction = new();

    /// <summary>The number of distinct keys needed; 0 or less is complete from the start.</summary>
    public int ChecksCount;

    private HashSet<int>? checkSet;
    private SQLHandler? _cachedFrom;
    private int _cachedAtDeletion;
    private bool _missingIdLogged;

    /// <summary>Told when a new key leaves the checkpoint complete. Adding a listener twice keeps one.</summary>
    public event Action CompleteAction
    {
        add
        {
            if (value != null && !completeAction.Contains(value)) completeAction.Add(value);
        }
        remove => completeAction.Remove(value);
    }

    /// <summary>Told the key that was just ticked. Adding a listener twice keeps one.</summary>
    public event Action<int> CheckAction
    {
        add
        {
            if (value != null && !checkAction.Contains(value)) checkAction.Add(value);
        }
        remove => checkAction.Remove(value);
    }

    /// <summary>The save store, reached without the container (assets get no services).</summary>
    protected SQLHandler? _sh => SQLHandler.Instance;

    /// <summary>The ticked keys (the live set).</summary>
    public IReadOnlySet<int> CheckedSet => Set();

    public int CompleteCheckCount => Set().Count;

    public virtual bool IsComplete => CompleteCheckCount >= ChecksCount;

    public bool IsCheck(int key) => Set().Contains(key);

    /// <summary>Ticks a key: stores the set and tells the listeners; a key already ticked changes nothing.</summary>
    public virtual void Check(int key)
    {
        var set = Set();
        if (!set.Add(key)) return;
        Save(set);
        foreach (var listener in checkAction.ToArray()) Tell(() => listener(key));
        if (!IsComplete) return;
        foreach (var listener in completeAction.ToArray()) Tell(listener);
    }

    /// <summary>Unticks a key and stores the set; nothing is told.</summary>
    public virtual void UnCheck(int key)
    {
        var set = Set();
        if (!set.Remove(key)) return;
        Save(set);
    }

    private HashSet<int> Set()
    {
        var store = _sh;
        if (checkSet != null && ReferenceEquals(store, _cachedFrom) && (store == null || store.DeletionCount == _cachedAtDeletion))
            return checkSet;
        if (store == null) return checkSet ??= new HashSet<int>(); // no save store: kept in memory only
        _cachedFrom = store;
        _cachedAtDeletion = store.DeletionCount;
        checkSet = HasUsableId() ? new HashSet<int>(StoredState.Read(store, ID!, new List<int>())) : checkSet ?? new HashSet<int>();
        return checkSet;
    }

    private void Save(HashSet<int> set)
    {
        if (!HasUsableId()) return;
        var list = new List<int>(set);
        list.Sort();
        StoredState.Write(_sh, ID!, list);
    }

    private bool HasUsableId()
    {
        if (ID != null && !string.IsNullOrEmpty(ID.ID)) return true;
        if (!_missingIdLogged)
        {
            _missingIdLogged = true;
            Log.Error("A checkpoint has no ID; its ticks are kept in memory only");
        }
        return false;
    }

    private static void Tell(Action listener)
    {
        try { listener(); }
        catch (Exception ex) { Log.Exception(ex, "Exception in a checkpoint listener"); }
    }

    public override string ToString() => $"checkpoint {ID?.ID ?? "(no ID)"}";
}

/// <summary>Holds when every listed checkpoint is complete, or, with 检测未完成, when at least one is not.</summary>
public sealed class CheckpointCheck : Component, INodeCompletionCheck
{
    public List<Checkpoint> checkpoints = new();

    /// <summary>Test for incompleteness instead.</summary>
    public bool 检测未完成;

    public bool Check()
    {
        foreach (var c in checkpoints)
        {
            var complete = NodeData.Required(c, this, nameof(checkpoints)).IsComplete;
            if (检测未完成 && !complete) return true;
            if (!检测未完成 && !complete) return false;
        }
        return !检测未完成;
    }

    public string GetTypeName() => "检查点完成检测";
}

/// <summary>Ticks (or with <see cref="Uncheck"/> unticks) <see cref="Key"/> on every listed checkpoint.</summary>
public sealed class CheckCheckpointAction : NodeCompleteAction
{
    public Checkpoint[] checkpoint = Array.Empty<Checkpoint>();
    public bool Uncheck;
    public int Key;

    public override string GetTypeName() => "检测点/解锁检查点";

    protected override void OnComplete()
    {
        foreach (var c in checkpoint)
        {
            var cp = NodeData.Required(c, this, nameof(checkpoint));
            if (Uncheck) cp.UnCheck(Key);
            else cp.Check(Key);
        }
        FinishActing = true;
    }
}

/// <summary>
/// A recorder driven by a checkpoint: its object (and the paired objects) are shown while the checkpoint
/// is complete (incomplete with <see cref="Invert"/>), the opposite objects the other way round.
/// Setting it from an action applies without storing; the next re-apply shows the checkpoint's state.
/// </summary>
public sealed class ActivationRecorderWithCheckpoint : ActivationRecorder
{
    public Checkpoint? checkpoint;
    public bool Invert;

    public override void CheckActivation()
    {
        if (checkpoint == null)
        {
            Log.Error($"The checkpoint recorder on '{GameObject.Path}' has no checkpoint");
            return;
        }
        Apply(checkpoint.IsComplete != Invert);
    }

    public override void SetActive(bool active) => Apply(active);
}

/// <summary>
/// Runs the node of the first step that is not done yet (a step is done once all its checkpoints are
/// complete), or <see cref="AllCompleteAction"/> when every step is done, and finishes when that node's
/// run has finished. A failing node run is logged and the step action still finishes.
/// </summary>
public sealed class StepAction : NodeCompleteAction
{
    public sealed class Step
    {
        public NodeController? Action;
        public List<Checkpoint> FinishCheckPoints = new();
    }

    public List<Step> Steps = new();
    public NodeController? AllCompleteAction;

    public override string GetTypeName() => "根据检测点进行步骤操作";

    protected override void OnComplete()
    {
        NodeController? node = null;
        var chosen = "AllCompleteAction";
        for (var i = 0; i < Steps.Count; i++)
        {
            var step = NodeData.Required(Steps[i], this, nameof(Steps));
            if (IsDone(step)) continue;
            node = NodeData.Required(step.Action, this, $"Steps[{i}].Action");
            chosen = $"step {i}";
            break;
        }
        node ??= NodeData.Required(AllCompleteAction, this, nameof(AllCompleteAction));
        NodeWork.Run(this, node.GetObservable(), $"the node '{node.GameObject.Name}' of {chosen}", _ => FinishActing = true);
    }

    private bool IsDone(Step step)
    {
        foreach (var c in step.FinishCheckPoints)
            if (!NodeData.Required(c, this, nameof(Step.FinishCheckPoints)).IsComplete) return false;
        return true;
    }
}

/// <summary>Runs a stream as part of an action's work: when it ends, or fails (logged), the action goes on.</summary>
internal static class NodeWork
{
    /// <param name="finished">Called once when the work has ended, with whether it failed.</param>
    public static void Run(NodeCompleteAction owner, Observable<Unit> work, string what, Action<bool> finished)
    {
        try
        {
            work.Subscribe(static _ => { }, result =>
            {
                if (result.IsFailure) Failed(owner, what, result.Exception);
                finished(result.IsFailure);
            });
        }
        catch (Exception ex)
        {
            // a stream that throws while it starts fails like one that reports its error
            Failed(owner, what, ex);
            finished(true);
        }
    }

    private static void Failed(NodeCompleteAction owner, string what, Exception error) =>
        Log.Error($"{owner.GetType().Name} on '{owner.GameObject.Path}': {what} failed: {error.GetType().Name}: {error.Message}");
}
