/*
 * Checks which addresses UrlOpener accepts, how it hands them to the operating system, and how the
 * settings file supplies the game's own addresses. Tests read two observers: the started list,
 * filled by the replaced process start, and the number of warnings in the captured log. The opener
 * and the settings are static, so the constructor swaps the process start and Dispose puts it back
 * and clears the addresses for the next test. The settings tests write JSON into the test's data
 * folder and load it from there.
 */
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Platform;
using PetBastion.Game.Screens;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>
/// Opening addresses without starting anything: the process start is replaced by one that records what
/// it was given. Also the settings file the addresses come from.
/// </summary>
public sealed class UrlOpenerTests : GameTest
{
    private readonly List<ProcessStartInfo> started = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real start function
    /// before it is replaced.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> originalStart = UrlOpener.StartProcess;
    private readonly LogCapture log = Log.Capture();

    public UrlOpenerTests()
    {
        UrlOpener.StartProcess = info =>
        {
            started.Add(info);
            return true;
        };
    }

    public override void Dispose()
    {
        UrlOpener.StartProcess = originalStart;
        Application.UrlOpener = null;
        // Applying fresh settings undoes what a test loaded from its file.
        new GameSettings().Apply();
        Settings.StoreIdentifier = null;
        log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counted anew at each read and limited to the warning level, so a test can check it again
    /// after each step.
    /// </summary>
    private int Warnings
    {
        get
        {
            int n = 0;
            foreach (var e in log.Entries)
                if (e.Level == LogLevel.Warning)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// The rows cover missing text, local paths, other schemes, relative text, something a program
    /// would read as an option, http without a host, and https addresses containing a space,
    /// newline or tab. Each refusal must start nothing and leave exactly one warning.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("store/page")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nxdg-open /bin/sh")]
    [InlineData("https://example.com/\t")]
    public void Refuses_anything_but_an_absolute_http_or_https_address(string? url)
    {
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(started);
        Assert.Equal(1, Warnings);
    }

    /// <summary>
    /// The last row is full of shell characters. It is accepted because the address travels as a
    /// single argument that no shell interprets.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.petbastion.game")]
    [InlineData("http://example.com/privacy")]
    [InlineData("https://example.com/a?b=1&c=$(reboot);x|y`id`")]
    public void Hands_the_address_to_the_platform_opener_as_one_argument(string url)
    {
        Assert.True(UrlOpener.Open(url));

        var info = Assert.Single(started);
        Assert.True(UrlOpener.TryValidate(url, out string address, out _));
        Assert.StartsWith(url.Substring(0, url.IndexOf('?', StringComparison.Ordinal) < 0 ? url.Length : url.IndexOf('?', StringComparison.Ordinal)), address, StringComparison.Ordinal);
        // Windows opens the address itself through the shell, so it is the file name. Elsewhere a
        // helper program is started and the address is its one argument.
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            Assert.Equal(address, info.FileName);
            Assert.True(info.UseShellExecute);
            Assert.Empty(info.ArgumentList);
        }
        else
        {
            Assert.Equal(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Equal(new[] { address }, info.ArgumentList);
        }
        // Nothing is ever put together as a command line.
        Assert.Equal("", info.Arguments);
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_failing_start_is_logged_and_not_thrown()
    {
        // Process.Start throws this exception type when the program cannot be found, as on a
        // system without xdg-open.
        UrlOpener.StartProcess = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(UrlOpener.Open("https://example.com/"));
        Assert.True(log.Contains("No such file or directory"));

        UrlOpener.StartProcess = _ => false;
        Assert.False(UrlOpener.Open("https://example.com/"));
        // One warning for the exception and one for the start that returned false.
        Assert.Equal(2, Warnings);
    }

    [Fact]
    public void Installed_it_opens_for_the_game_and_the_headless_one_only_logs()
    {
        UrlOpener.Install();
        Application.OpenURL("https://example.com/page");
        Application.OpenURL("file:///etc/passwd");
        // The web address was started and the file address refused, which leaves one.
        Assert.Single(started);

        // Installing again replaces the first handler, so the count stays at one and the address
        // appears in the log instead.
        UrlOpener.Install(headless: true);
        Application.OpenURL("https://example.com/other");
        Assert.Single(started);
        Assert.True(log.Contains("https://example.com/other"));
    }

    // ---- the settings file ----

    private string WriteSettings(string json)
    {
        // Load takes the folder and adds the file name itself, so the folder is what is returned.
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), json);
        return DataDir;
    }

    [Fact]
    public void The_settings_file_sets_the_store_page_and_the_privacy_policy()
    {
        GameSettings.Load(WriteSettings("""
            { "storePagePrefix": "https://apps.example.com/app?id=", "applicationId": "com.studio.pets",
              "privacyPolicy": "https://studio.example.com/privacy", "internetTimeAddress": "https://time.example.com/" }
            """));

        Assert.Equal("https://apps.example.com/app?id=com.studio.pets", Settings.StorePageAddress);
        Assert.Equal("https://studio.example.com/privacy", PrivacyStatement.DefaultLink);
        // A new statement takes its link from the default, so the settings must be loaded before
        // it is created.
        Assert.Equal("https://studio.example.com/privacy", new PrivacyStatement().link);
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// The rows are malformed JSON, a root that is not an object, three unacceptable values at
    /// once, and a number where text belongs beside an unknown key. Even several problems in one
    /// file add up to a single warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"privacyPolicy\": \"javascript:alert(1)\", \"storePagePrefix\": \"ftp://x/\", \"applicationId\": \"a b;rm\" }")]
    [InlineData("{ \"privacyPolicy\": 5, \"colour\": \"red\" }")]
    public void A_bad_settings_file_warns_once_and_leaves_the_addresses_unset(string json)
    {
        GameSettings.Load(WriteSettings(json));

        Assert.Equal("", Settings.StorePageAddress);
        Assert.Null(Settings.StoreIdentifier);
        Assert.Equal("", PrivacyStatement.DefaultLink);
        Assert.Null(InternetTime.Address);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void One_bad_value_stays_unset_and_the_good_ones_apply()
    {
        // The file is not rejected as a whole: the refused privacy address leaves the store page
        // working.
        GameSettings.Load(WriteSettings("""
            { "storePagePrefix": "https://apps.example.com/app?id=", "applicationId": "com.studio.pets",
              "privacyPolicy": "file:///etc/passwd", "internetTimeAddress": "https://time.example.com/" }
            """));

        Assert.Equal("https://apps.example.com/app?id=com.studio.pets", Settings.StorePageAddress);
        Assert.Equal("", PrivacyStatement.DefaultLink);
        Assert.Equal(1, Warnings);
        Assert.True(log.Contains("privacyPolicy"));
    }

    [Fact]
    public void A_missing_file_warns_and_the_shipped_one_is_sound()
    {
        GameSettings.Load(Path.Combine(DataDir, "nowhere"));
        Assert.Equal(1, Warnings);

        GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        // Still the one warning from the missing folder, so loading the shipped file added none.
        Assert.Equal(1, Warnings);
        // The shipped addresses are checked for validity and not for their text, so they can
        // change without touching this test.
        Assert.True(UrlOpener.TryValidate(Settings.StorePageAddress, out _, out _));
        Assert.True(UrlOpener.TryValidate(PrivacyStatement.DefaultLink, out _, out _));
    }
}
