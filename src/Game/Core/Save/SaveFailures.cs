using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Game.Core;

/// <summary>
/// What the stores do when the save file cannot be written (a full or failing disk, a folder gone
/// read-only): play goes on, the values stay in memory and go out with the next write that works, and
/// the player is told once a run that progress cannot be saved (<see cref="SaveFailedNotice"/> shows it).
/// </summary>
public sealed class SaveFailures
{
    private bool _told;

    /// <summary>Set by the first failed write of the run until the notice has been shown.</summary>
    public bool NoticeDue { get; private set; }

    /// <summary>How many writes failed in this run.</summary>
    public int Count { get; private set; }

    /// <summary>The running game's record, or null outside a booted game.</summary>
#pragma warning disable RS0030 // static writers (CQ, SQLHandler) report through the running world's record
    public static SaveFailures? Current => GameWorld.Current?.Service<SaveFailures>();
#pragma warning restore RS0030

    /// <summary>Saves through <paramref name="write"/>; a failed write is reported instead of stopping the caller.</summary>
    public static void Write(Action write, string what)
    {
        try
        {
            write();
        }
        catch (SaveFileException ex) when (ex.Error == SaveFileError.WriteFailed)
        {
            // the save file has logged the cause; the caller's change is already in memory
            if (Current is { } failures) failures.Report(what);
            else Log.Warning($"The {what} could not be saved; it is kept for this run");
        }
    }

    public void Report(string what)
    {
        Count++;
        if (_told) return;
        _told = true;
        NoticeDue = true;
        Log.Warning($"Progress cannot be saved (the {what} could not be written); it is kept for this run and written with the next save that works");
    }

    /// <summary>True once, when the notice is due: the caller shows it.</summary>
    public bool TakeNotice()
    {
        if (!NoticeDue) return false;
        NoticeDue = false;
        return true;
    }
}
