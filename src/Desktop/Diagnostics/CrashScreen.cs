using Raylib_cs;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>The window's last picture after a crash: what happened and where the report is, until the player closes it.</summary>
public static class CrashScreen
{
    private const int Margin = 24;
    private const int FontSize = 20;
    private static readonly Color Background = new(28, 24, 32, 255);
    private static readonly Color Ink = new(240, 236, 228, 255);

    /// <summary>
    /// Shows the note until the window is closed or Enter or Escape is pressed; with <paramref name="oneFrame"/> (a
    /// scripted run) it is drawn once and the program goes on to end.
    /// </summary>
    public static void Show(string reportPath, bool oneFrame)
    {
        if (!Raylib.IsWindowReady()) return;
        string[] lines =
        [
            "Roomrise stopped on an unexpected error.",
            "",
            "A crash report was written to:",
            .. Wrap(reportPath, Raylib.GetScreenWidth() - 2 * Margin),
            "",
            "Your progress up to now is saved.",
            "Close the window or press Enter to quit.",
        ];
        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            for (var i = 0; i < lines.Length; i++) Raylib.DrawText(lines[i], Margin, Margin + i * (FontSize + 8), FontSize, Ink);
            Raylib.EndDrawing();
        }
        while (!oneFrame && !Raylib.WindowShouldClose() && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.Escape));
    }

    /// <summary>Breaks a path into lines that fit the window, cutting anywhere: a path has no spaces to wait for.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var start = 0;
        while (start < text.Length)
        {
            var end = start + 1;
            while (end < text.Length && Raylib.MeasureText(text[start..(end + 1)], FontSize) <= width) end++;
            lines.Add(text[start..end]);
            start = end;
        }
        return lines;
    }
}
