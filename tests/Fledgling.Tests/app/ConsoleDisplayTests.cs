/*
 * Runs a ConsoleDisplay inside a headless engine and checks how log lines become its on-screen
 * text. xUnit builds a new instance of the class for each test, so the constructor gives each one
 * its own engine, console and text. Most tests log, step a frame so the text is rebuilt, then read
 * the text or the two collections behind it: detailedLogMessages holds the distinct formatted
 * entries in order, and logMessages maps an entry to its count. The last two load game scenes
 * through LabRun instead of using the hand-built console.
 */
using System.Text.RegularExpressions;
using Fledgling.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.App;

public sealed class ConsoleDisplayTests : IDisposable
{
    private const string Green = "<color=#00FF00FF>";
    private const string Blue = "<color=#0000FF80>";
    private readonly HeadlessRun run = new();
    private readonly ConsoleDisplay console;
    private readonly Text text;

    public ConsoleDisplayTests()
    {
        Entity root = run.Spawn("Console");
        text = run.Spawn("Text", root).AddComponent<Text>();
        console = root.AddComponent<ConsoleDisplay>();
        console.consoleText = text;
        // This frame runs with consoleText already assigned, so the console has been through the
        // engine's loop before a test logs its first line.
        run.Step();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_repeated_message_shows_once_with_the_redraw_time_and_its_count_and_a_single_one_without()
    {
        Log.Info("once");
        for (int i = 0; i < 3; i++) Log.Info("thrice");
        run.Step();

        // An entry is the coloured message, a blank line, then the stack trace in blue, which is
        // empty for an information line. The whole formatted string is also the key in
        // logMessages.
        string once = Green + "once</color>\n\n" + Blue + "</color>";
        string thrice = Green + "thrice</color>\n\n" + Blue + "</color>";
        // The time is matched by its digits only, since it differs from run to run; the anchors
        // make sure that "once" has neither time nor count.
        Assert.Matches(new Regex("^" + Regex.Escape(once + "\n\n") + @"\[\d\d:\d\d:\d\d\] " + Regex.Escape(thrice + " (3次)\n\n") + "$"), text.text);
        Assert.Equal([once, thrice], console.detailedLogMessages);
        Assert.Equal(3, console.logMessages[thrice]);
    }

    [Fact]
    public void Errors_take_the_error_colour_and_carry_their_stack_trace()
    {
        Log.Error("broken");
        Log.Warning("odd");
        run.Step();

        Assert.StartsWith("<color=#FF0000FF>broken</color>\n\n" + Blue, console.detailedLogMessages[0]);
        Assert.StartsWith(Green + "odd</color>\n\n" + Blue, console.detailedLogMessages[1]);
        Assert.Contains("ConsoleDisplayTests", console.detailedLogMessages[0]);   // the stack trace part
    }

    [Fact]
    public void Past_500_distinct_messages_the_oldest_goes_with_its_count()
    {
        for (int i = 0; i <= ConsoleDisplay.MaxEntries; i++) Log.Info("line " + i);
        Log.Info("line 1");
        run.Step();

        Assert.Equal(ConsoleDisplay.MaxEntries, console.detailedLogMessages.Count);
        Assert.Equal(ConsoleDisplay.MaxEntries, console.logMessages.Count);
        Assert.StartsWith(Green + "line 1<", console.detailedLogMessages[0]);
        Assert.Equal(2, console.logMessages[console.detailedLogMessages[0]]);
        Assert.DoesNotContain(console.detailedLogMessages, m => m.StartsWith(Green + "line 0<", StringComparison.Ordinal));
        Assert.True(text.text.Length <= ConsoleDisplay.MaxTextLength);
    }

    [Fact]
    public void The_text_is_rebuilt_once_at_the_end_of_the_frame_and_clearing_empties_it()
    {
        run.Step();
        string before = text.text;
        Log.Info("a");
        Log.Info("b");
        // Comparing the reference, not the characters, shows that logging alone did not touch the
        // text.
        Assert.Same(before, text.text);
        run.Step();
        Assert.Contains("b</color>", text.text);

        console.ClearConsole();
        Assert.Equal("", text.text);
        Assert.Empty(console.logMessages);
        Assert.Empty(console.detailedLogMessages);
    }

    [Fact]
    public void Lines_of_other_threads_and_lines_after_the_console_is_gone_are_not_taken()
    {
        var other = new Thread(() => Log.Info("from another game"));
        other.Start();
        // Joining first means the line has surely been logged by the time the console is found
        // empty.
        other.Join();
        Assert.Empty(console.logMessages);

        console.Entity.Destroy();
        run.Step();
        Log.Info("after");
        Assert.Empty(console.logMessages);
    }

    [Fact]
    public void Visiting_the_lab_twice_leaves_one_console_that_kept_counting()
    {
        using HeadlessRun game = LabRun.Load("MenuScreen");
        LabRun.Open(game, "Lab");
        Log.Info("between visits");
        LabRun.Open(game, "MenuScreen");
        LabRun.Open(game, "Lab");

        var consoles = new List<ConsoleDisplay>();
        game.Scene.FindAll(consoles, includeInactive: true);
        ConsoleDisplay survivor = Assert.Single(consoles);
        Assert.True(survivor.IsListening);
        // This line was logged during the first visit, so finding it proves that the survivor kept
        // its entries through the menu and back.
        Assert.Contains(survivor.detailedLogMessages, m => m.Contains(">between visits<", StringComparison.Ordinal));
        Assert.Equal("Lab", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_toggle_key_shows_and_hides_the_panel()
    {
        using HeadlessRun game = LabRun.Load("Lab");
        var display = game.Scene.FindFirst<ConsoleDisplay>(includeInactive: true)!;
        Assert.False(display.panel!.ActiveSelf);
        Log.Info("while hidden");
        game.Step();
        Assert.Equal("", display.consoleText!.text);   // nothing is rebuilt while nobody can see it
        game.Script.Tap(Platform.Input.KeyCode.F2);
        game.Step();
        Assert.True(display.panel.ActiveSelf);
        Assert.Contains(">while hidden<", display.consoleText.text);
    }
}
