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
