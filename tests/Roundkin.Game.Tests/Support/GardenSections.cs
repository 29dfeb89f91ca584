using Roundkin.Engine;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// The garden as the game builds it, section by section, for the test worlds: the roots, the pet,
/// the items, the sound and the main screen; the language, tips, share and dialog sections only
/// when asked for. Focus and the save notice are left out.
/// </summary>
internal static class GardenSections
{
    public sealed record Garden(SceneBuildContext Context, PetSectionResult Pet, ItemsSectionResult Items, UIManager Ui);

    public static Garden Build(Runtime runtime, bool withDialogs)
    {
        // The ad service works on a thread the test waits for, not on the thread pool.
        var ctx = MainScene.BuildRoots(runtime, new GameLaunchOptions { AdWorker = new JoinedThreadWorker() });
        var pet = PetSection.Build(ctx);
        var items = ItemsSection.Build(ctx, pet);
        var audio = AudioSection.Build(ctx);
        var ui = HudSection.Build(ctx, items);
        if (withDialogs)
        {
            var language = LanguageSection.Build(ctx);
            var tips = TipsSection.Build(ctx);
            var share = ShareSection.Build(ctx);
            DialogsSection.Build(ctx, ui, tips, language.Menu, share, audio.Away);
            ctx.Registry.optionMgr = ui.optMgr;
        }
        ctx.Registry.uimanager = ui;
        return new Garden(ctx, pet, items, ui);
    }
}
