/*
 * Holds the command-line help as one constant string. Nothing in it is computed: option names,
 * defaults and variable names are typed out by hand, so a change to one of them elsewhere has to
 * be repeated here.
 */
namespace Roundkin.Desktop.CommandLine;

internal static class Usage
{
    /// <summary>
    /// The raw string strips the closing quotes' indentation from the text, so "Usage:" prints at
    /// the left edge and option lines keep two spaces; text indented less than those quotes does
    /// not compile. 540x960 repeats LaunchOptions.DefaultWindowWidth and DefaultWindowHeight, and
    /// first|steady repeats the cases in BenchProbe.FromEnvironment.
    /// </summary>
    public const string Text = """
        Usage: roundkin [options]

          --data-dir DIR       where the game saves (default $ROUNDKIN_DATA_DIR,
                               else $XDG_DATA_HOME/roundkin, else ~/.local/share/roundkin)
          --headless           run without a window, sound or GPU
          --frames N           stop after N frames
          --seconds S          stop after S seconds of game time
          --fixed-dt SECONDS   advance game time by this much every frame
                               (default: real time in a window, 1/60 headless)
          --script FILE        replay input from FILE, one "<seconds> <verb> <args>" a line
          --screenshot FILE    save the last frame as a PNG when the game ends
          --dump-state FILE    write the game's state as JSON when the game ends
          --debug              show the debug panels
          --window WxH         window size in pixels (default 540x960)
          --export-audio DIR   write every synthesised sound to DIR as WAV files and exit
          --export-icons DIR   write the game's icon to DIR as PNG files of each size and exit
          --export-save FILE   write the pet's save to FILE (to move it to another computer) and exit
          --import-save FILE   check FILE and make it the save (the old one is kept beside it) and exit
          -h, --help           show this help and exit

        Keys: F11 or Alt+Enter switches between the window and full screen.

        Environment: ROUNDKIN_BENCH=first|steady measures the first frame or a steady
        run for the window benchmark (bench/Roundkin.WindowBench), prints one "bench:"
        line and exits.
        """;
}
