using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Core;

/// <summary>
/// The key of a saved object state: <see cref="ID"/> in the system data when <see cref="IsUnique"/>,
/// otherwise in the temp slot <see cref="SaveSlotID"/> (one slot per level, cleared together).
/// </summary>
[SceneType("IDRecorder")]
public sealed class IDRecorder
{
    public string ID = "";
    public bool IsUnique;
    public int SaveSlotID;

    public override string ToString() => IsUnique ? $"{ID} (system)" : $"{ID} (slot {SaveSlotID})";
}

/// <summary>A scene component whose state is saved under its <see cref="ID"/>.</summary>
public abstract class ComponentWithID : Component
{
    public IDRecorder? ID;
}

/// <summary>A data asset whose state is saved under its <see cref="ID"/>.</summary>
public abstract class AssetWithID
{
    public IDRecorder? ID;
}
