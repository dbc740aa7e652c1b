using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A badge that is lit while some gallery entry is new: for some k from 0 to <see cref="count"/>, the
/// key <see cref="saveKey1"/> + k is present without <see cref="saveKey2"/> + k, or <see cref="saveKey3"/>
/// + k without <see cref="saveKey4"/> + k. Checked on its first frame, each time it is shown and after
/// every gallery tap.
/// </summary>
public sealed class CQCheckNewItem : Component
{
    public string saveKey1 = "";
    public string saveKey2 = "";
    public string saveKey3 = "";
    public string saveKey4 = "";
    public int count;
    public GameObject? lockGo;

    protected override void OnEnable() => CheckNew();

    protected override void Start() => CheckNew();

    public void CheckNew()
    {
        lockGo?.SetActive(false);
        for (var k = 0; k <= count; k++)
        {
            if (IsNew(saveKey1, saveKey2, k) || IsNew(saveKey3, saveKey4, k))
            {
                lockGo?.SetActive(true);
                return;
            }
        }
    }

    // an empty prefix pair takes no part
    private static bool IsNew(string unlocked, string lookedAt, int k) =>
        unlocked.Length > 0 && CQ.checkKeyExist(unlocked + k) && !CQ.checkKeyExist(lookedAt + k);
}
