using TwistEndings.Runtime;

namespace TwistEndings.Game.Flow;

/// <summary>A panel that buttons open and close; the back key (Esc) closes the topmost one that allows it.</summary>
public sealed class UiPanel : Component
{
    private static readonly List<UiPanel> OpenPanels = new();

    /// <summary>Esc closes this panel when it is the last one opened.</summary>
    public bool CloseOnBack = true;

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void Toggle() => GameObject.SetActive(!GameObject.ActiveSelf);

    protected override void OnEnable()
    {
        OpenPanels.Remove(this);
        OpenPanels.Add(this);
    }

    protected override void OnDisable() => OpenPanels.Remove(this);

    /// <summary>Whether any panel (a card, the settings, a popup) is open now.</summary>
    public static bool AnyOpen
    {
        get
        {
            foreach (var p in OpenPanels)
                if (p.IsAlive() && p.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Closes every open panel (leaving a level takes its cards and the pause menu with it).</summary>
    public static void CloseAll()
    {
        foreach (var p in OpenPanels.ToArray())
            if (p.IsAlive()) p.Close();
        OpenPanels.Clear();
    }

    /// <summary>Closes the most recently opened panel that closes on back; false when there is none.</summary>
    public static bool CloseTopmost()
    {
        for (var i = OpenPanels.Count - 1; i >= 0; i--)
        {
            var p = OpenPanels[i];
            if (!p.IsAlive() || !p.IsActiveAndEnabled) { OpenPanels.RemoveAt(i); continue; }
            if (!p.CloseOnBack) continue;
            p.Close();
            return true;
        }
        return false;
    }
}
