using System.Globalization;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Store;

/// <summary>
/// One store-dependent menu button. Before its first frame it hides itself, then shows itself again when the
/// store channel and the host's offers call for this kind of button (decided once), and wires the click of the
/// page, dialog and exit buttons to the bridge. The age badge loads its picture for the player's age rating.
/// </summary>
public sealed class ButtonMgr : Component
{
    /// <summary>Where the age badges are: the age in decimal follows, without an extension.</summary>
    public const string BadgeFolder = "My/Textrues/";

    public BTN name;

    private Button? btn;
    private Action? click;

    public override void OnCreate() => btn = GetComponent<Button>();

    public override void OnStart()
    {
        if (btn != null && name is BTN.MOREGAME or BTN.YINSI or BTN.KEFU or BTN.EXIT)
        {
            click = Clicked;
            btn.onClick.AddListener(click);
        }
        Entity.SetActive(false);
        // the exit button shows on every channel, so it needs no bridge to decide: a menu opened on its own
        // (without the notice scene's survivors) keeps its way out of the game
        if (name == BTN.EXIT)
        {
            Entity.SetActive(true);
            return;
        }
        if (Constant.Live(this) is not { } bridge) return;
        if (!IsShown(bridge)) return;
        Entity.SetActive(true);
        if (name == BTN.AGE) ShowAge(bridge);
    }

    /// <summary>Switches the language preference: "zh" becomes "en", anything else (unset too) becomes "zh".</summary>
    public void changeLang()
    {
        Preferences prefs = Engine.Preferences;
        prefs.SetString("lang", prefs.GetString("lang") == "zh" ? "en" : "zh");
    }

    public void clickReward() => Constant.Live(this)?.openVideo(() => Log.Info("激励回调成功"));

    public void clickBuy() => Constant.Live(this)?.pay(0, () => Log.Info("计费回调成功"));

    // each comparison asks the bridge anew, as a host may answer differently from one call to the next
    private bool IsShown(Constant bridge) => name switch
    {
        BTN.REWARD => bridge.getReward(),
        BTN.ORDER => bridge.getOrder(),
        BTN.MOREGAME => bridge.getChannel() == "oppo",
        BTN.YINSI => bridge.getChannel() != "none" && bridge.getChannel() != "overseas",
        BTN.KEFU => bridge.getChannel() == "oppo" || bridge.getChannel() == "vivo" || bridge.getChannel() == "hwedu",
        BTN.EXIT => true,
        BTN.AGE => bridge.getChannel() != "overseas",
        BTN.LANG => bridge.getChannel() == "hw",
        _ => false,
    };

    private void ShowAge(Constant bridge)
    {
        if (GetComponent<Image>() is not { } image) return;
        image.overrideSprite = LoadBadge(BadgeFolder + bridge.getAge().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The picture at a path given without extension; null (the image's own picture shows) when there is none.</summary>
    private Texture2D? LoadBadge(string path)
    {
        string file = path + ".png";
        if (!Engine.Content.Exists(file))
        {
            Log.Warning($"{Entity.Name}：没有年龄标志图片 {path}");
            return null;
        }
        return Engine.Resources.Load<Texture2D>(file);
    }

    private void Clicked()
    {
        if (Constant.Live(this) is not { } bridge) return;
        switch (name)
        {
            case BTN.MOREGAME: bridge.moreGame(); break;
            case BTN.YINSI: bridge.clickYS(); break;
            case BTN.KEFU: bridge.clickKF(); break;
            case BTN.EXIT: bridge.exit(); break;
        }
    }
}
