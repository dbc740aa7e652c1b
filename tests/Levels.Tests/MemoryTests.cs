/*
 * Compares the live texture bytes on the selection before and after the tutorial and a won level
 * 1, with a reading inside the level to show that the count really rises.
 */
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Levels.Tests;

public class MemoryTests : IDisposable
{
    private readonly LevelPlay _play = new();
    public void Dispose() => _play.Dispose();

    [Fact]
    public void Back_on_the_selection_after_level_1_the_textures_take_what_they_took_before_it()
    {
        var textures = new TextureCounter();
        _play.Host.World.AddSystem(textures);
        _play.Host.Step(2);
        var before = textures.LiveBytes;

        _play.CompleteTutorial();
        _play.Enter(1);
        var during = textures.LiveBytes;
        _play.Page(+1);
        _play.PickUp("Content/Garden/Scarf");
        _play.Page(-1);
        _play.Use(7, "Content/LivingRoom/Grandma/DropArea");
        Assert.Equal("win", _play.AwaitResult());
        _play.Host.AdvanceSeconds(2); // the star and the confetti are drawn too
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/Win/Home");
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        _play.Host.AdvanceSeconds(0.5);

        // Without this rise the check below could pass with nothing ever loaded. That check allows
        // 1 MiB either way: from 10,000,000 bytes, 8,951,424 to 11,048,576 pass.
        Assert.True(during > before + 1_000_000, $"the level's own pictures are drawn: {before} then {during} bytes");
        Assert.InRange(textures.LiveBytes, before - 1_048_576, before + 1_048_576);
    }
}
