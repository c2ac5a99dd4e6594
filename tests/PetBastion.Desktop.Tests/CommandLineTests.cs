/*
 * Pins down what `CommandLine.Parse` accepts, what it refuses and how it words a refusal, without
 * starting the game. The parser answers in one of two ways: options with a null error, or null
 * options with a message. The first test checks the options flag by flag, and the two theories
 * check the refusals.
 */
using System.IO;
using Xunit;

namespace PetBastion.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryFlagIsReadWithItsValue()
    {
        // The content folder has to exist, as the refused path in the next test shows, so a folder
        // that is there on every system is used.
        string content = Path.GetTempPath();
        // Both spellings are mixed, value after a space and value after "=". The seed "-7" shows
        // that a leading dash doesn't turn a value into a flag.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "30", "--seconds=2.5", "--seed", "-7", "--data-dir", "d", "--autoplay-shop",
            "--fullscreen", "--width", "720", "--height=1280", "--content", content, "--bot-log", "run.jsonl",
            "--perf-summary", "--show-stats",
        }, out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("d", o.DataDir);
        // Only `--autoplay-shop` was passed, so the shop style must switch autoplay on by itself.
        Assert.True(o.Autoplay);
        Assert.True(o.AutoplayShop);
        Assert.False(o.AutoplayNoUpgrades);
        Assert.True(o.Fullscreen);
        Assert.Equal(720, o.Width);
        Assert.Equal(1280, o.Height);
        Assert.Equal(content, o.ContentDir);
        Assert.Equal("run.jsonl", o.BotLog);
        Assert.True(o.PerfSummary);
        Assert.True(o.ShowStats);
        Assert.Null(o.DumpDraws);
    }

    /// <summary>
    /// Some rows fail on the value alone, others on the combination: `--bot-log run.jsonl` is
    /// accepted above beside `--autoplay-shop` but refused here beside `--headless` only. The long
    /// seed is beyond the range of a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seconds", "nan")]
    [InlineData("--seed", "12345678901")]
    [InlineData("--width", "20")]
    [InlineData("--content", "/no/such/folder/for/pet/bastion")]
    [InlineData("--headless=yes")]
    [InlineData("--fixed-step=1")]
    [InlineData("--frames")]
    [InlineData("--record", "folder/")]
    [InlineData("--replay", "a.rec", "--record", "b.rec")]
    [InlineData("--replay", "a.rec", "--autoplay")]
    [InlineData("--replay", "a.rec", "--seed", "3")]
    [InlineData("--headless", "--bot-log", "run.jsonl")]
    [InlineData("--autoplay", "--bot-log", "logs/")]
    [InlineData("--perf-summary=yes")]
    [InlineData("--headless", "--dump-draws", "draws.bin")]
    [InlineData("--dump-draws", "dir/")]
    public void BadValuesAreRefused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of frames above 0, not \"0\"", "--frames=0")]
    [InlineData("--height needs a size in pixels from 64 to 16384, not \"99999\"", "--height", "99999")]
    [InlineData("--data-dir needs a folder path, not \" \"", "--data-dir", " ")]
    [InlineData("--screenshot needs a file path, not \"shots/\"", "--screenshot", "shots/")]
    [InlineData("--bot-log needs a file path, not \"logs/\"", "--autoplay", "--bot-log", "logs/")]
    [InlineData("--fixed-step takes no value", "--fixed-step=1")]
    [InlineData("unknown flag \"--frame=3\"", "--frame=3")]
    public void EachMistakeNamesItsFlag(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        // The whole message is compared, so a change of wording has to be made here too.
        Assert.Equal(expected, error);
    }
}
