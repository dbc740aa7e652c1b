using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>Each time its object is shown: one chance in three to show one of <see cref="gos"/>, picked at random.</summary>
public sealed class CQRandomActiveGo : Component
{
    public GameObject?[] gos = Array.Empty<GameObject?>();

    /// <summary>The dice (tests seed their own).</summary>
    [DataIgnore] public Random Random { get; set; } = Random.Shared;

    protected override void OnEnable()
    {
        if (Random.Next(0, 3) != 0 || gos.Length == 0) return;
        var pick = gos[Random.Next(0, gos.Length)];
        if (pick.IsAlive()) pick!.SetActive(true);
    }
}
