using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Store;

/// <summary>
/// The start-up notice: for most store channels it shows the rights holder ("著作权人：" + the host's name) for
/// three seconds, for the test, overseas and education channels it skips the notice; then it loads
/// <see cref="NextScene"/>. It also sets the language from the channel, at every start.
/// </summary>
public sealed class Health : Component
{
    /// <summary>The scene every plain start goes through first.</summary>
    public const string SceneName = "health";
    public const float NoticeSeconds = 3f;

    public Entity? health;
    public string NextScene = "";

    /// <summary>Whatever scene a build opens first, the game goes on in the notice scene.</summary>
    [RunAfterFirstSceneLoad]
    private static void OpenNotice(Engine engine)
    {
        if (engine.Scenes.ActiveSceneName != SceneName) engine.Scenes.LoadScene(SceneName);
    }

    public override void OnStart()
    {
        if (Constant.Live(this) is not { } bridge)
        {
            health?.SetActive(false);
            DownHealth();
            return;
        }
        if (bridge.getChannel() == "none" || bridge.getChannel() == "overseas" || bridge.getChannel() == "hwedu")
        {
            health?.SetActive(false);
            DownHealth();
        }
        else
        {
            health?.SetActive(true);
            ShowRightsHolder(bridge);
            Invoke(nameof(DownHealth), NoticeSeconds);
        }
        // the player's language choice of the last run gives way to the channel's
        Engine.Preferences.SetString("lang", bridge.getChannel() == "overseas" ? "en" : "zh");
    }

    private void ShowRightsHolder(Constant bridge)
    {
        if (health == null) return;
        if (health.Transform.Find("Agency")?.Entity.GetComponent<Text>() is not { } agency)
        {
            Log.Warning($"{health.Name}：通知面板下没有带文字的 Agency，著作权人未显示");
            return;
        }
        agency.text = "著作权人：" + bridge.getRuanZhu();
    }

    private void DownHealth() => Engine.Scenes.LoadScene(NextScene);
}
