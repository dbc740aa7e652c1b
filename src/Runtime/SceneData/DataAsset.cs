namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Base of records kept in <c>*.asset.json</c> files (level descriptions, tips, installers...). Any class
/// registered in <see cref="AssetRegistry"/> can be a data asset; deriving from this one also tells the
/// asset where it came from and when its fields are all set.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path it was loaded from ("Data/Levels/1"), or the owning file and local id for one defined inside another file.</summary>
    [DataIgnore]
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Called once after every field of this asset has been set from its file.</summary>
    protected virtual void OnLoaded() { }

    internal void NotifyLoaded() => OnLoaded();

    public override string ToString() => $"{GetType().Name} '{ResourcePath}'";
}
