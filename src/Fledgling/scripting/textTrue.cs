using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Scripting;

/// <summary>Keeps two hint texts switched on: every frame it activates the entities of the first two slots.</summary>
public sealed class textTrue : Component
{
    /// <summary>Two slots to start with, filled by designers; only the first two are used.</summary>
    public List<Text?> texts = [null, null];

    public override void OnUpdate()
    {
        for (int i = 0; i < 2 && i < texts.Count; i++)
        {
            Text? text = texts[i];
            if (Exists(text)) text!.Entity.SetActive(true);
        }
    }
}
