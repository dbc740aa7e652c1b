using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>Night falls whenever its object is shown: the four images take their night pictures and the dark overlay shows.</summary>
public sealed class ChangeToNight : Component
{
    /// <summary>Sky, background and two clouds.</summary>
    public Image? beiJing, yuanJing, yun1, yun2;
    public Sprite? beijing_yejian, yuanJing_yejian, yun1_yejian, yun2_yejian;
    public GameObject? mengBan;

    protected override void OnEnable()
    {
        NightScene.SetPicture(beiJing, beijing_yejian);
        NightScene.SetPicture(yuanJing, yuanJing_yejian);
        NightScene.SetPicture(yun1, yun1_yejian);
        NightScene.SetPicture(yun2, yun2_yejian);
        NightScene.SetActive(true, mengBan);
    }
}
