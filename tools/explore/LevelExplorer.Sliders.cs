using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The slider move: a level's <see cref="Slider"/> dragged by its handle (or pressed on its track where it
/// has none) to one of a few evenly spaced stops along its track and let go there, as a player tries a
/// slider out. A level whose slider matters puts the heights it answers on those stops, the ends included.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Stops on a slider's track: its two ends and the evenly spaced points between them.</summary>
    public const int SliderStops = 9;

    /// <summary>Pointer moves of a slide: a finger's drag, not one jump.</summary>
    private const int SlideSteps = 8;

    private IEnumerable<Move> SliderMoves(GameObject root)
    {
        foreach (var slider in root.GetComponentsInChildren<Slider>())
        {
            if (!slider.IsInteractable() || !GameScreen.Contains(_host.ScreenCenterOf(slider.GameObject))) continue;
            var rel = Relative(root, slider.GameObject);
            for (var stop = 0; stop < SliderStops; stop++)
            {
                if (MathF.Abs(Along(stop) - slider.NormalizedValue) < 0.001f) continue; // already there: no move
                var to = stop;
                yield return new Move($"slide {rel} to stop {to}", e => e.Slide(rel, to));
            }
        }
    }

    private static float Along(int stop) => stop / (float)(SliderStops - 1);

    private void Slide(string relative, int stop)
    {
        var slider = At(relative).GetComponent<Slider>()
                     ?? throw new InvalidOperationException($"'{relative}' is no longer a slider");
        _host.DragAt(HandleOf(slider), StopOf(slider, Along(stop)), SlideSteps);
        Answer();
    }

    private Vector2 HandleOf(Slider slider) =>
        slider.Handle.IsAlive() && slider.Handle!.ActiveInHierarchy ? _host.ScreenCenterOf(slider.Handle) : _host.ScreenCenterOf(slider.GameObject);

    /// <summary>The screen point <paramref name="along"/> of the way along a slider's track.</summary>
    private static Vector2 StopOf(Slider slider, float along)
    {
        var r = slider.Transform.LocalRect;
        var local = slider.Vertical
            ? new Vector2(r.Center.X, r.Y + r.Height * along)
            : new Vector2(r.X + r.Width * along, r.Center.Y);
        return ScreenOfLocal(slider.GameObject, local);
    }
}
