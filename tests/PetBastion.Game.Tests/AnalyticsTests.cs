/*
 * Exercises the static analytics sink by logging events and reading back the JSON lines that land
 * under the test's data folder. Events logged with a parameter map wait in the SDK's buffer and
 * reach events.jsonl when SendBuffer runs, while name-only and single-string events go straight to
 * custom.jsonl. The remaining tests put obstacles in the way (a full file, a blocked folder, no
 * data folder, back ends that throw) and check that logging never disturbs its caller. The back
 * ends hang on static properties of the sink, so a test that needs its own assigns it before
 * logging.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using PetBastion.Game.Reporting;
using Xunit;
using Sink = PetBastion.Game.Reporting.Analytics;

namespace PetBastion.Game.Tests;

public sealed class AnalyticsTests : GameTest
{
    private string EventsFile => Path.Combine(DataDir, "analytics", "events.jsonl");

    private string CustomFile => Path.Combine(DataDir, "analytics", "custom.jsonl");

    private static List<JsonElement> Lines(string path)
    {
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            // Each document is disposed at the end of its loop pass, and its elements become
            // unusable with it. The clone outlives it, so the list can be returned.
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }

    [Fact]
    public void SdkEventsWaitInTheBufferUntilSendBufferAppendsThemAsJsonLines()
    {
        Frames(90);
        var parameters = new Dictionary<string, object> { ["stage_number"] = 3, ["result"] = "win", ["time"] = 41 };
        Sink.LogEvent("stage_finish", parameters);
        parameters["stage_number"] = 99; // the caller reusing its map does not change the buffered event
        Sink.LogEvent("upgrade", new Dictionary<string, object> { ["hplevel"] = 2 });
        Assert.False(File.Exists(EventsFile));

        Sink.SendBuffer();

        var lines = Lines(EventsFile);
        Assert.Equal(2, lines.Count);
        Assert.Equal("stage_finish", lines[0].GetProperty("event").GetString());
        // The event's own time stamp is game time: 90 frames come to 1.5 seconds. It is separate
        // from the caller's "time" parameter, 41, which stays inside the parameters object.
        Assert.Equal(1.5, lines[0].GetProperty("time").GetDouble(), 6);
        var p = lines[0].GetProperty("parameters");
        Assert.Equal(3, p.GetProperty("stage_number").GetInt32());
        Assert.Equal("win", p.GetProperty("result").GetString());
        Assert.Equal(41, p.GetProperty("time").GetInt32());
        // The parameters must come out in the order the caller inserted them, so the names are
        // compared as a sequence.
        Assert.Equal(new[] { "stage_number", "result", "time" }, Names(p));
        Assert.Equal(2, lines[1].GetProperty("parameters").GetProperty("hplevel").GetInt32());

        // The buffer is empty now: sending again writes nothing; later events append.
        Sink.SendBuffer();
        Assert.Equal(2, Lines(EventsFile).Count);
        Sink.LogEvent("stage_start", new Dictionary<string, object> { ["stage_number"] = 4 });
        Sink.SendBuffer();
        Assert.Equal(3, Lines(EventsFile).Count);
        Assert.False(File.Exists(CustomFile));
    }

    private static List<string> Names(JsonElement obj)
    {
        var names = new List<string>();
        foreach (var member in obj.EnumerateObject())
            names.Add(member.Name);
        return names;
    }

    [Fact]
    public void EngineCustomEventsAreAppendedAtOnce()
    {
        Sink.LogEvent("Coin_powerup");
        Sink.LogEventString("Buy_pet_3", "source", "shop");

        var lines = Lines(CustomFile);
        Assert.Equal(2, lines.Count);
        Assert.Equal("Coin_powerup", lines[0].GetProperty("event").GetString());
        Assert.Empty(Names(lines[0].GetProperty("parameters")));
        Assert.Equal("Buy_pet_3", lines[1].GetProperty("event").GetString());
        Assert.Equal("shop", lines[1].GetProperty("parameters").GetProperty("source").GetString());
        Assert.False(File.Exists(EventsFile));
    }

    [Fact]
    public void AFullEventsFileIsRolledOverBeforeMoreLinesAreAppended()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // Each 'x' takes one byte in the default UTF-8 without a byte order mark, so the file is
        // exactly MaxBytes long. That length alone must already trigger the roll-over.
        File.WriteAllText(EventsFile, new string('x', (int)AnalyticsFile.MaxBytes));

        Sink.LogEvent("stage_start", new Dictionary<string, object> { ["stage_number"] = 1 });
        Sink.SendBuffer();

        Assert.Equal(AnalyticsFile.MaxBytes, new FileInfo(EventsFile + ".1").Length);
        // Parsing also proves the old text was moved away: a leftover run of 'x' is not JSON and
        // would throw here.
        var lines = Lines(EventsFile);
        Assert.Single(lines);
        Assert.Equal("stage_start", lines[0].GetProperty("event").GetString());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsSkippedSilently()
    {
        // A file where the analytics folder should be: nothing under it can be created (even as root).
        File.WriteAllText(Path.Combine(DataDir, "analytics"), "in the way");
        var sdk = new FileAnalyticsSdk();
        Sink.Sdk = sdk;

        Sink.LogEvent("stage_start", new Dictionary<string, object> { ["stage_number"] = 1 });
        Sink.SendBuffer();
        // Called on the SDK directly because the sink swallows exceptions; here one thrown by the
        // SDK itself would fail the test.
        sdk.SendBuffer();
        Sink.LogEvent("Coin_powerup");

        // Events that could not be written are not kept for a later try, so the buffer cannot grow
        // while the folder stays blocked.
        Assert.Equal(0, sdk.BufferedCount);
        Assert.True(File.Exists(Path.Combine(DataDir, "analytics")));
    }

    [Fact]
    public void WithoutADataFolderNothingIsWritten()
    {
        PetBastion.Engine.Application.persistentDataPath = "";
        Sink.LogEvent("Coin_powerup");
        Sink.LogEvent("stage_start", new Dictionary<string, object> { ["stage_number"] = 1 });
        Sink.SendBuffer();
        Assert.False(Directory.Exists(Path.Combine(DataDir, "analytics")));
        // A relative path would resolve against the current directory, so that place is checked
        // too.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "analytics")));
    }

    /// <summary>
    /// Implements both back-end interfaces, so one class can break the buffered route and the
    /// immediate route alike.
    /// </summary>
    private sealed class Broken : IAnalyticsSdk, ICustomEventAnalytics
    {
        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters) => throw new InvalidOperationException("sdk down");

        public void SendBuffer() => throw new IOException("disk full");

        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? eventData) => throw new InvalidOperationException("engine analytics down");
    }

    [Fact]
    public void EveryCallSwallowsAFailingBackEnd()
    {
        Sink.Sdk = new Broken();
        Sink.CustomEvents = new Broken();

        // There are no assertions from here on: the test passes if no exception escapes. The calls
        // cover both routes, the flush and a null name with null parameters.
        Sink.LogEvent("Coin_powerup");
        Sink.LogEvent("stage_start", new Dictionary<string, object> { ["stage_number"] = 1 });
        Sink.LogEventString("Buy_pet_1", "p", "d");
        Sink.SendBuffer();
        Sink.LogEvent(null!, null);
    }
}
