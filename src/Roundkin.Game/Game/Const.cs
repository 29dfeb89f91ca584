// Stand-in until the owner's version lands.
namespace Roundkin.Game.Game;

public static class Const
{
    public static readonly IReadOnlyList<string> TipsTitle =
    [
        "「えさ」について",
        "「満腹度」について",
        "「親密度」について",
        "「親密度」をあげよう",
        "「エビ」を手に入れるには",
    ];

    public static readonly IReadOnlyList<string> TipsContent =
    [
        "えさのキュウリをあげよう\nキュウリが大好物なんだよ",
        "えさをあげずに何日かたつと死んでしまう",
        "「エビ」をあげると親密度が上がる",
        "親密になると、色々な行動をしてくれる",
        "動画を見てエビを入手できる。そのほかにもエビが回復する方法がある",
    ];

    public static readonly IReadOnlyList<string> TipsTitle_En =
    [
        "About \"Food\"",
        "About \"Satiety\"",
        "About \"Closeness\"",
        "Increase \"Closeness\"",
        "How to get \"Shrimp\"",
    ];

    public static readonly IReadOnlyList<string> TipsContent_En =
    [
        "Let's give food cucumber. He loves it",
        "He will die after a few days without feeding",
        "Feeding \"shrimp\" increases closeness",
        "He does a lot of things when you get close to him",
        "You can get the shrimp by watching the video. There are other ways for shrimp to recover.",
    ];
}
