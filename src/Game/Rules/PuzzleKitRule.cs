/*
 * Reports puzzle actions and mini-games that lack a reference or a component they depend on.
 * CheckScene is a series of independent loops, one per component type, so their order affects only
 * the order of the reports. Most loops test a field for null; some look for a component on the
 * same object or on the object a field points to. Nothing is changed or remembered, and a finding
 * does not end the pass.
 */
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// The scene checker's rules for the puzzle family and the mini-games: mini-games missing the one thing
/// they cannot work without. (Continuations the queue would drop: <see cref="Checks.QueueTrapRule"/>.)
/// </summary>
public sealed class PuzzleKitRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        foreach (var a in context.Components<CQIFELSE>())
        {
            if (a.target == null) context.Report(a, nameof(CQIFELSE.target), "is not set: the branch would always be the else branch");
        }
        foreach (var a in context.Components<CQChageUiColor>())
            if (a.image == null) context.Report(a, nameof(CQChageUiColor.image), "is not set: nothing to recolour");
        foreach (var a in context.Components<CQSetPos>())
            if (a.target == null) context.Report(a, nameof(CQSetPos.target), "is not set: nothing to move");
        foreach (var a in context.Components<CQplayTriAni>())
            if (a.ani == null) context.Report(a, nameof(CQplayTriAni.ani), "is not set: no animator to trigger");
        foreach (var a in context.Components<CQPlayStopAni>())
            if (a.ani == null) context.Report(a, nameof(CQPlayStopAni.ani), "is not set: no animator to play or pause");
        foreach (var g in context.Components<CQLineRender>())
        {
            // Three separate tests rather than a chain, so a component missing everything gets
            // three reports at once.
            if (g.line == null) context.Report(g, nameof(CQLineRender.line), "is not set: no trail to draw the line with");
            if (g.targetisSelf == null) context.Report(g, nameof(CQLineRender.targetisSelf), "is not set: the line could never be started");
            // The graphic is looked up on the component's own object; one on a child does not
            // count. The report names no member because the fault lies with the object, not a
            // field.
            if (g.GameObject.GetComponent<Graphic>() == null) context.Report(g, null, "needs a graphic on its object to be pressed");
        }
        foreach (var g in context.Components<CQtuozhuangToPoint>())
            if (g.GameObject.GetComponent<Graphic>() == null) context.Report(g, null, "needs a graphic on its object to be pressed");
        foreach (var g in context.Components<moveItem>())
        {
            // The dragged item and the graphic that takes the press are separate needs: item may
            // be another object, but the graphic must sit on this one.
            if (g.item == null) context.Report(g, nameof(moveItem.item), "is not set: nothing to drag");
            if (g.GameObject.GetComponent<Graphic>() == null) context.Report(g, null, "needs a graphic on its object to be dragged");
        }
        foreach (var g in context.Components<stopTweenAction>())
            if (g.fly == null) context.Report(g, nameof(stopTweenAction.fly), "is not set: nothing to stop");
        foreach (var g in context.Components<miaoZhunCheck>())
        {
            // Does not stop the checks below, so a missing target and a missing crosshair are both
            // reported.
            if (g.targetItem == null) context.Report(g, nameof(miaoZhunCheck.targetItem), "is not set");
            // Parents are compared only when both objects are set. Local positions are measured
            // from the parent, so equal numbers under different parents would not mean the same
            // place. Two objects without a parent pass, as null equals null.
            if (g.crosshair == null) context.Report(g, nameof(miaoZhunCheck.crosshair), "is not set");
            else if (g.targetItem != null && g.crosshair.Parent != g.targetItem.Parent)
                context.Report(g, nameof(miaoZhunCheck.crosshair), "must share the target's parent: the check compares local positions");
        }
        // An object without an Image and an Image without a Sprite both yield null here, so one
        // message covers the two cases.
        foreach (var g in context.Components<SetAlphaHitTestMinimumThreshold>())
            if (g.GameObject.GetComponent<Image>()?.Sprite == null)
                context.Report(g, null, "needs an image with a picture on its object: a plain colour has no clear pixels");
        // An empty endThing is accepted. Only one that is set must carry a NodeCompleteAction, and
        // it has to be on that object itself.
        foreach (var g in context.Components<TongJiShuZhi>())
            if (g.endThing != null && g.endThing.GetComponent<NodeCompleteAction>() == null)
                context.Report(g, nameof(TongJiShuZhi.endThing), "has no completion action to perform at six");
    }

}
