using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>Stores a returning player would have: the tips all read, so launches open on the garden.</summary>
internal static class Seeds
{
    public static void TipsRead(IPreferenceStore store)
    {
        for (var tip = 0; tip < 5; tip++) store.SetInt($"KEY_TIPS{tip}", 1);
    }
}
