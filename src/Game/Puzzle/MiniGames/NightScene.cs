/*
 * Swaps pictures and switches objects on or off for ChangeToNight and ZhiZhenRotation, skipping
 * dead or unset targets; a null picture is still assigned.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>What the day-to-night mini-games do to their scene.</summary>
internal static class NightScene
{
    public static void SetPicture(Image? image, Sprite? picture)
    {
        if (image.IsAlive()) image!.Sprite = picture;
    }

    public static void SetActive(bool active, params GameObject?[] objects)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o!.SetActive(active);
    }
}
