using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The monkey's growing tail: each of the first four times its object is shown the tail grows 50 down;
/// from the fifth on the tail's tap area is shown.
/// </summary>
public sealed class HouziZhangWeiBa : Component
{
    public const float GrowthPerShow = 50;

    public RectTransform? WeiBa;
    public int count;
    public GameObject? DianjiWeiBa;

    protected override void OnEnable()
    {
        if (count > 3)
        {
            if (DianjiWeiBa.IsAlive()) DianjiWeiBa!.SetActive(true);
        }
        else if (WeiBa != null && WeiBa.GameObject.IsAlive())
        {
            WeiBa.AnchoredPosition -= new Vector2(0, GrowthPerShow);
        }
        count++;
    }
}
