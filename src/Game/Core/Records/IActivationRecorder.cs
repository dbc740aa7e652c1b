namespace TwistEndings.Game.Core;

/// <summary>A component that restores its object's remembered active state from the save store.</summary>
public interface IActivationRecorder
{
    void CheckActivation();
}
