using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The clock hand: each time its object is shown the hand turns a further 100 degrees; the 8th time
/// evening falls (the sky, clouds and background take their evening pictures, Mom leaves, the door and
/// lanterns appear) and the clock stops counting.
/// </summary>
public sealed class ZhiZhenRotation : Component
{
    public const int TurnsToEvening = 8;
    public const float DegreesPerTurn = 100;

    /// <summary>The hand.</summary>
    public GameObject? ZhiZhen;
    /// <summary>Sky, two clouds and background.</summary>
    public Image? TianKong, Yun1, Yun2, YuanJing;
    /// <summary>Their evening pictures.</summary>
    public Sprite? WanShang_TianKong, WanShang_Yun1, WanShang_Yun2, WanShang_YuanJing;
    public GameObject? MuQin, DianMen, DengLong, Mengban, ClickMom, ClickDoorLose, Chairs, Armrest;
    public int ClickCount;
    public bool CanClick = true;

    protected override void OnEnable()
    {
        if (!CanClick) return;
        if (ZhiZhen.IsAlive()) ZhiZhen!.Transform.Rotation += DegreesPerTurn;
        ClickCount++;
        if (ClickCount != TurnsToEvening) return;
        NightScene.SetPicture(TianKong, WanShang_TianKong);
        NightScene.SetPicture(Yun1, WanShang_Yun1);
        NightScene.SetPicture(Yun2, WanShang_Yun2);
        NightScene.SetPicture(YuanJing, WanShang_YuanJing);
        NightScene.SetActive(true, Mengban, DianMen, DengLong);
        NightScene.SetActive(false, MuQin, ClickMom, ClickDoorLose, Chairs, Armrest);
        CanClick = false;
    }
}
