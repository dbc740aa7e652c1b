using TwistEndings.Game.Flow;
using TwistEndings.Levels.Tests;
using TwistEndings.Runtime.Hosting;

/// <summary>
/// Resident memory and texture memory of the whole game on its real content, at the selection screen and
/// back there after playing level 1 (to its scarf ending, then Home). The textures are counted as the
/// desktop renderer makes them: one for each picture drawn, given back once nothing shows it.
/// </summary>
internal static class MemoryBench
{
    public static void Run()
    {
        using var play = new LevelPlay();
        var textures = new TextureCounter();
        play.Host.World.AddSystem(textures);
        play.Host.Step(2);
        Print("at the selection", textures);

        play.CompleteTutorial();
        play.Enter(1);
        Print("in level 1", textures);
        play.Page(+1);
        play.PickUp("Content/Garden/Scarf");
        play.Page(-1);
        play.Use(7, "Content/LivingRoom/Grandma/DropArea");
        play.AwaitResult();
        play.Host.AdvanceSeconds(2);
        play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Home");
        play.Host.RunUntil(() => play.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        play.Host.AdvanceSeconds(0.5);
        Print("back at the selection after level 1", textures);
        Console.WriteLine("memory goals: textures back at the selection within 1 MB of before; the real window under 200 MB resident at the selection");
    }

    private static void Print(string where, TextureCounter textures)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"memory {where}: resident {Environment.WorkingSet / 1048576.0:0.0} MB, " +
                          $"textures {textures.LiveBytes / 1048576.0:0.00} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
    }
}
