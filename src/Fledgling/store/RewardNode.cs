using Fledgling.Platform.Core;

namespace Fledgling.Store;

/// <summary>
/// Where the phone host sends its answers: "RewardSuccess", "buySuccess" and "budan", addressed to this entity by
/// its name. The entity survives scene loads so the host reaches it everywhere; a second one is refused and
/// removes its entity, so the host never has two receivers.
/// </summary>
public sealed class RewardNode : Component
{
    /// <summary>Longest order number "budan" accepts.</summary>
    public const int MaxOrderLength = 64;

    [ThreadStatic] private static RewardNode? live;

    public override void OnCreate()
    {
        if (Exists(live) && live!.Engine == Engine && live != this)
        {
            Log.Warning($"{Entity.Name}：已有一个 RewardNode，这个已移除");
            Entity.Destroy();
            return;
        }
        live = this;
    }

    public override void OnStart() => Entity.SurvivesSceneLoads = true;

    public override void OnDestroy()
    {
        if (live == this) live = null;
    }

    public void RewardSuccess(string _)
    {
        Log.Info("RewardSuccess");
        Constant.Live(this)?.RewardSucceeded();
    }

    public void buySuccess(string _)
    {
        Log.Info("buySuccess");
        Constant.Live(this)?.OrderSucceeded();
    }

    /// <summary>Marks a re-issued order: stores "budan" + the number = 1, for numbers of 1–64 letters, digits, "_" or "-".</summary>
    public void budan(string sNum)
    {
        // the number becomes part of a preference key: only a plain, short one is taken
        if (!IsOrderNumber(sNum))
        {
            Log.Warning($"budan：订单号无效（{sNum?.Length ?? 0} 个字符，只收 1–{MaxOrderLength} 个字母、数字、_ 或 -），未保存");
            return;
        }
        Log.Info("budan" + sNum);
        Engine.Preferences.SetInt("budan" + sNum, 1);
    }

    private static bool IsOrderNumber(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxOrderLength) return false;
        foreach (char c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }
        return true;
    }
}
