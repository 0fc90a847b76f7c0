using Fledgling.Platform.UI;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

/// <summary>What the Arena's replays do inside the game that the end state cannot show.</summary>
public class ArenaPlayTests
{
    [Fact]
    public void Walking_off_the_8_m_ledge_reports_one_fall_of_about_8_m()
    {
        using var arena = new ArenaRun("arena-fall");
        var falls = new List<float>();
        arena.Find("Player").GetComponent<Collisions>()!.onFall.AddListener(falls.Add);

        while (!arena.Engine.QuitRequested) arena.Step();

        Assert.Contains(falls, h => h > 7.5f && h < 8.5f);
        Assert.DoesNotContain(falls, h => h > 8.5f);
        Assert.Empty(arena.Log.Errors);
    }

    [Fact]
    public void The_home_button_opens_the_menu()
    {
        using var arena = new ArenaRun("arena-walk");
        arena.Step();
        arena.Find("MenuLink/Menu").GetComponent<Button>()!.onClick.Invoke();
        arena.Step();

        Assert.Equal("MenuScreen", arena.Engine.Scenes.ActiveSceneName);
        // started in the Arena, so the notice scene's bridge never came: the menu's store parts say so and skip
        Assert.All(arena.Log.Problems, p => Assert.Contains("没有可用的 Constant", p, StringComparison.Ordinal));
    }
}
