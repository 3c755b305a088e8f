/*
 * Pins down the script language that ScriptParser accepts. One test parses a script with the
 * various steps and compares the whole list, including line numbers and defaults. The other feeds
 * single faults and checks the line and the wording of the ScriptException.
 */
using System.Numerics;
using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;

namespace Hordeline.Engine.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsEveryStepWithItsLine()
    {
        var script = ScriptParser.Parse("""
            # start a level
            wait 30
            wait 1.5s
            click label "Start game"
            click path Canvas/Menu/Play   # by path
            press 640 360
            drag 700 300 10
            release
            tap Esc
            hold F2 3
            wheel -2
            screenshot /tmp/shot one.png
            quit
            """, "run.txt");

        // Seconds become frames at 60 a second, so 1.5s is 90. Steps given without a frame count,
        // such as a click or a tap, last 1 frame.
        Assert.Equal(
            [
                new ScriptStep(2, ScriptStepKind.Wait, frames: 30),
                new ScriptStep(3, ScriptStepKind.Wait, frames: 90),
                new ScriptStep(4, ScriptStepKind.ClickLabel, frames: 1, text: "Start game"),
                new ScriptStep(5, ScriptStepKind.ClickPath, frames: 1, text: "Canvas/Menu/Play"),
                new ScriptStep(6, ScriptStepKind.Press, point: new Vector2(640, 360)),
                new ScriptStep(7, ScriptStepKind.Drag, frames: 10, point: new Vector2(700, 300)),
                new ScriptStep(8, ScriptStepKind.Release),
                new ScriptStep(9, ScriptStepKind.Tap, frames: 1, key: Key.Escape),
                new ScriptStep(10, ScriptStepKind.Hold, frames: 3, key: Key.F2),
                new ScriptStep(11, ScriptStepKind.Wheel, frames: 1, amount: -2f),
                new ScriptStep(12, ScriptStepKind.Screenshot, text: "/tmp/shot one.png"),
                new ScriptStep(13, ScriptStepKind.Quit),
            ],
            script.steps);
    }

    [Theory]
    [InlineData("wait 10\nclik label Play", 2, "unknown step 'clik'")]
    [InlineData("wait ten", 1, "'ten' is not a frame count")]
    [InlineData("wait 10\n\nwait 2 hours", 3, "unknown unit 'hours'")]
    [InlineData("press 10", 1, "expected 'press X Y'")]
    [InlineData("# c\npress 10 up", 2, "'up' is not a y coordinate")]
    [InlineData("drag 1 2 0", 1, "at least one frame")]
    [InlineData("tap Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("hold W", 1, "expected 'hold KEY FRAMES'")]
    [InlineData("click button Play", 1, "'click' needs 'path <path>' or 'label <text>'")]
    [InlineData("wait 1\nwait 1\nscreenshot shots/a.png", 3, "is not absolute")]
    [InlineData("quit now", 1, "expected 'quit'")]
    [InlineData("wheel up", 1, "'up' is not a number of wheel notches")]
    [InlineData("wait 1e30s", 1, "a wait of 1e30 s is longer than the 600 s a step may last")]
    [InlineData("wait 601s", 1, "longer than the 600 s")]
    [InlineData("wait 2147483647", 1, "frame count 2147483647 is more than the 36000 frames (600 s) a step may last")]
    [InlineData("wait 2147483648", 1, "'2147483648' is not a frame count")]
    [InlineData("hold W 99999999", 1, "is more than the 36000 frames")]
    public void ErrorsNameTheLine(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "run.txt"));
        Assert.Equal(line, e.Line);
        // The line must be in the text as well as in the Line property, so that the message is
        // enough by itself.
        Assert.StartsWith($"run.txt line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
