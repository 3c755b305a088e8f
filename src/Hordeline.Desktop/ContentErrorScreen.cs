using Hordeline.Engine;
using Hordeline.Engine.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hordeline.Desktop;

/// <summary>
/// Shown instead of the game when its content has errors: every error as "file:line: message", wrapped to the
/// window, so whoever launched it from a file manager sees why it will not start. The console has the same list.
/// </summary>
internal sealed class ContentErrorScreen : IFramePainter
{
    private const int Margin = 24;
    private const int TitleSize = 28;
    private const int TextSize = 18;
    private const int LineGap = 4;

    private readonly string _title;
    private readonly IReadOnlyList<string> _errors;
    private int _wrappedFor = -1;
    private List<string> _lines = new();

    public ContentErrorScreen(ContentReport report, string baseFolder)
    {
        _title = $"Hordeline cannot start: the content has {report.Errors.Count} error(s)";
        _errors = report.Format(baseFolder).Split(Environment.NewLine);
    }

    public void Paint(Runtime runtime)
    {
        var (w, h) = (GetScreenWidth(), GetScreenHeight());
        if (w != _wrappedFor) Wrap(w - 2 * Margin);
        ClearBackground(new Color(28, 24, 30, 255));
        DrawText(_title, Margin, Margin, TitleSize, new Color(255, 120, 100, 255));
        var y = Margin + TitleSize + 16;
        var room = (h - y - Margin - TextSize) / (TextSize + LineGap);
        for (var i = 0; i < _lines.Count && i < room; i++, y += TextSize + LineGap)
            DrawText(_lines[i], Margin, y, TextSize, _lines[i].StartsWith(' ') ? new Color(200, 200, 210, 255) : Color.White);
        if (_lines.Count > room)
            DrawText($"... {_lines.Count - room} more line(s) on the console", Margin, y, TextSize, new Color(255, 200, 120, 255));
        DrawText("Fix the files and start the game again. Close the window to quit.", Margin, h - Margin - TextSize, TextSize, new Color(160, 160, 170, 255));
    }

    /// <summary>Breaks each error at spaces to fit; continuation lines are indented.</summary>
    private void Wrap(int width)
    {
        _wrappedFor = width + 2 * Margin;
        _lines = new List<string>();
        foreach (var error in _errors)
        {
            var line = "";
            foreach (var word in error.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureText(candidate, TextSize) > width)
                {
                    _lines.Add(line);
                    line = "    " + word;
                }
                else line = candidate;
            }
            _lines.Add(line);
        }
    }

    public void Dispose() { }
}
