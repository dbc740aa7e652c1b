using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Core;

/// <summary>A level's scene description: the template of its scene.</summary>
public abstract class SceneInfoBase
{
    public ITemplate? SceneGo;
}

/// <summary>Found at "Data/Levels/" + level number.</summary>
[SceneType("SceneInfo")]
public sealed class SceneInfo : SceneInfoBase
{
    public int Level;
}

/// <summary>Base of dialogue records.</summary>
public abstract class TalkInfoBase
{
}

/// <summary>Base of item records: an item's picture.</summary>
public abstract class ItemInfoBase : AssetWithID
{
    public Sprite? ItemImage;
}

/// <summary>A level's tip texts and walkthrough picture, found at "Tips/" + level number.</summary>
[SceneType("TipInfo")]
public sealed class TipInfo
{
    public Sprite? sprites;
    public int LevelId;
    public List<MultiLanguageText> tips = new();
}

/// <summary>One gallery entry: name, description and the hint shown while it is locked.</summary>
[SceneType("CollectionInfo")]
public sealed class CollectionInfo
{
    public CollectionInfo() { }

    public CollectionInfo(MultiLanguageText collectionName, MultiLanguageText describe, MultiLanguageText tip)
    {
        CollectionName = collectionName;
        Describe = describe;
        Tip = tip;
    }

    public MultiLanguageText CollectionName = new();
    public MultiLanguageText Describe = new();
    public MultiLanguageText Tip = new();
}

[SceneType("CollectionListInfo")]
public sealed class CollectionListInfo
{
    public List<CollectionInfo> CollectionList = new();
}
