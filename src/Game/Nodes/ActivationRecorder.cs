using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Remembers whether its object is shown, in the save store under its <see cref="ComponentWithID.ID"/>
/// (system data when unique, else its temp slot), and applies that state to its own object, to
/// <see cref="PairGos"/> (same state) and to <see cref="AdverseGos"/> (the opposite).
/// The game scene re-applies every recorder when it wakes and after the key and clear-data actions.
/// </summary>
public class ActivationRecorder : ComponentWithID, IActivationRecorder
{
    public bool DefaultActivation;
    public GameObject[] PairGos = Array.Empty<GameObject>();
    public GameObject[] AdverseGos = Array.Empty<GameObject>();

    [Inject(Optional = true)] public SQLHandler? _sh;

    private bool _missingIdLogged;

    /// <summary>The save store: the injected one, or the game's store for recorders that have never woken.</summary>
    protected SQLHandler? Store => _sh;

    /// <summary>Applies the stored state (or <see cref="DefaultActivation"/> while nothing is stored).</summary>
    public virtual void CheckActivation() => Apply(ReadStored());

    /// <summary>Stores a new state and applies it.</summary>
    public virtual void SetActive(bool active)
    {
        if (HasUsableId()) StoredState.Write(Store, ID!, active);
        Apply(active);
    }

    private bool ReadStored() => HasUsableId() ? StoredState.Read(Store, ID!, DefaultActivation) : DefaultActivation;

    private bool HasUsableId()
    {
        if (ID != null && !string.IsNullOrEmpty(ID.ID)) return true;
        if (!_missingIdLogged)
        {
            _missingIdLogged = true;
            Log.Error($"The activation recorder on '{GameObject.Path}' has no ID; its state is not remembered");
        }
        return false;
    }

    /// <summary>Sets the own object, the paired objects and the opposite objects.</summary>
    protected void Apply(bool active)
    {
        GameObject.SetActive(active);
        foreach (var go in PairGos)
            if (go.IsAlive()) go.SetActive(active);
        foreach (var go in AdverseGos)
            if (go.IsAlive()) go.SetActive(!active);
    }
}

/// <summary>Reads and writes one remembered value under an <see cref="IDRecorder"/>: system data or its temp slot.</summary>
public static class StoredState
{
    public static T Read<T>(SQLHandler? store, IDRecorder id, T fallback)
    {
        if (store == null) return fallback;
        return id.IsUnique ? store.GetSystemData(id.ID, fallback) : store.GetTempData(id.ID, fallback, id.SaveSlotID);
    }

    public static void Write<T>(SQLHandler? store, IDRecorder id, T value)
    {
        if (store == null)
        {
            Log.Error($"No save store: '{id.ID}' is not remembered");
            return;
        }
        if (id.IsUnique) store.SetSystemData(id.ID, value);
        else store.SetTempData(id.ID, value, id.SaveSlotID);
    }
}
