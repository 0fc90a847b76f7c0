using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Store;

/// <summary>Shows <see cref="zh"/> or <see cref="en"/> on the text of its entity, following the "lang" preference ("en" gives English).</summary>
public sealed class LangText : Component
{
    public string zh = "";
    public string en = "";

    private Text? text;

    public override void OnCreate()
    {
        text = GetComponent<Text>();
        if (text == null) Log.Warning($"{Entity.Name} (LangText)：没有 Text，文字不会切换语言");
    }

    public override void OnUpdate()
    {
        if (text == null) return;
        string wanted = Engine.Preferences.GetString("lang") == "en" ? en : zh;
        if (!ReferenceEquals(text.text, wanted)) text.text = wanted;
    }
}
