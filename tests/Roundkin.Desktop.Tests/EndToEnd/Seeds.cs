using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>Stores a returning player would have.</summary>
internal static class Seeds
{
    /// <summary>The tips all read, so launches open on the garden.</summary>
    public static void TipsRead(IPreferenceStore store)
    {
        for (var tip = 0; tip < 5; tip++) store.SetInt($"KEY_TIPS{tip}", 1);
    }

    /// <summary>A pet last seen four days ago with little satiety left: it has died by the next launch.</summary>
    public static void LeftUnfedForFourDays(IPreferenceStore store)
    {
        var fourDaysAgo = ScriptedRun.TimeText(DateTime.Now.AddDays(-4));
        TipsRead(store);
        store.SetInt("KEY_GAME_MODE", 1);
        store.SetString("KEY_START_TIME", fourDaysAgo);
        store.SetString("KEY_LAST_ACCESS_TIME", fourDaysAgo);
        store.SetFloat("LAST_ENERGY", 10f);
    }
}
