/*
 * Logs its object's name, switches the first list on and then the second list off, and reports
 * itself finished in the same call. Because hiding comes last, an object in both lists ends
 * hidden.
 */
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Shows the first list and hides the second, through the objects' activation recorders unless told not to.</summary>
public sealed class ActivationAction : NodeCompleteAction
{
    public List<GameObject> ActivateGos = new();
    public List<GameObject> DeactivateGos = new();
    public bool IgnoreActivationRecorder;

    private string? _logName;
    private string _logLine = "";

    public override string GetTypeName() => "物体操作/激活或隐藏物体";

    protected override void OnComplete()
    {
        // The line is rebuilt only when the name is a different string instance; an equal name in
        // another instance merely rebuilds the same text.
        if (!ReferenceEquals(_logName, GameObject.Name))
        {
            _logName = GameObject.Name;
            _logLine = "ActivationAction.name = " + _logName;
        }
        Log.Info(_logLine);
        foreach (var go in ActivateGos) Switch(go, true);
        foreach (var go in DeactivateGos) Switch(go, false);
        FinishActing = true;
    }

    private void Switch(GameObject? go, bool active)
    {
        if (!go.IsAlive()) return;
        // A plain recorder also stores the state under its ID and switches its paired and opposite
        // objects. With IgnoreActivationRecorder only this object changes and nothing is stored,
        // so a later re-apply can undo it.
        var recorder = IgnoreActivationRecorder ? null : go!.GetComponent<ActivationRecorder>();
        if (recorder != null) recorder.SetActive(active);
        else go!.SetActive(active);
    }
}
