/*
 * Starts the real executable headless with command-line options, waits for it to end, and judges
 * the run by its exit code and the last JSON report on its standard output. The driving tests each
 * use a fresh data folder, because saved progress, money and settings in it shape the run and
 * appear in the report under prefs. The last test covers the opposite path, where a bad option
 * value ends in a usage error.
 */
using System.Text.Json;

namespace Trellovan.Tests;

/// <summary>The autopilot through the real executable, as a demo or a benchmark starts it.</summary>
public class AutopilotCliTests
{
    /// <summary>
    /// Eight hex digits of a new GUID keep folders of parallel or repeated runs apart, so no run
    /// starts from another's saved progress. The caller owns the folder and deletes it in a finally
    /// block.
    /// </summary>
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "trellovan-pilot-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void The_autopilot_drives_level_3_past_its_stop_sign_into_the_finish()
    {
        var dir = TempDir();
        try
        {
            // The frame count is a fixed budget: the level has to be finished within 4500 frames,
            // since the report shows the state at the end of the run.
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--offline", "--level", "3", "--bus", "2", "--autopilot", "--frames", "4500", "--data-dir", dir });
            // The exit code is checked first, with the error output as the message, because a
            // failed run may have no report to parse.
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal(2, j.GetProperty("scene").GetInt32());
            Assert.Equal(3, j.GetProperty("level").GetInt32());
            // Completed: the saved and the unlocked level have moved on to 4.
            Assert.Equal(4, j.GetProperty("prefs").GetProperty("currentlevel_city").GetInt32());
            Assert.Equal(4, j.GetProperty("prefs").GetProperty("citylevelunlock").GetInt32());
            // It stays on the completion panel with the reward paid (a fresh folder: 0 + 400 + 50).
            Assert.Equal(450, j.GetProperty("prefs").GetProperty("money").GetInt32());
            Assert.Contains("complete_pannel", j.GetProperty("shown").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(2, j.GetProperty("prefs").GetProperty("selectedbus").GetInt32());
            Assert.Equal("finished", j.GetProperty("state").GetString());

            var zones = j.GetProperty("zones").EnumerateArray().Select(z => z.GetString()).ToList();
            int stop = zones.IndexOf("stop"), finish = zones.IndexOf("finish");
            // IndexOf gives -1 for a zone that was not entered, so finish > stop together with
            // stop >= 0 proves that both were entered, in that order.
            Assert.True(stop >= 0 && finish > stop, "zones: " + string.Join(",", zones));
            Assert.DoesNotContain("stop2", zones); // it stopped at the line, so it never ran it
            Assert.Equal(3, j.GetProperty("stars").GetInt32());

            var bus = j.GetProperty("bus");
            Assert.Equal(JsonValueKind.Number, bus.GetProperty("x").ValueKind);
            Assert.Equal(JsonValueKind.Number, bus.GetProperty("z").ValueKind);
            Assert.Equal(0.0, bus.GetProperty("speed").GetDouble()); // frozen at the finish
            // Some fuel must have been burnt but not all of it: a full tank of 1 would fail here,
            // and so would an empty one.
            Assert.InRange(j.GetProperty("fuel").GetDouble(), 0.1, 0.99);
            Assert.Equal(JsonValueKind.Number, j.GetProperty("money").ValueKind);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void From_a_fresh_start_the_autopilot_plays_the_front_end_into_the_first_level()
    {
        var dir = TempDir();
        try
        {
            // No level is named, so the autopilot has to get through the consent and the menus by
            // itself; 1500 frames must be enough to reach the drive, and too few to finish it, for
            // the state to be driving.
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--offline", "--autopilot", "--frames", "1500", "--data-dir", dir });
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal(2, j.GetProperty("scene").GetInt32());
            Assert.Equal(1, j.GetProperty("level").GetInt32());
            Assert.Equal("p", j.GetProperty("prefs").GetProperty("privacy").GetString());   // the consent was accepted on the way
            Assert.Equal("driving", j.GetProperty("state").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void From_a_fresh_folder_the_autopilot_plays_the_whole_game_and_ends_at_the_menu_with_its_report()
    {
        var dir = TempDir();
        try
        {
            // There is no frame limit here: the run has to end by itself once the game is played
            // through, and the test would hang or time out if it did not.
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--autopilot", "--data-dir", dir });
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal(1, j.GetProperty("scene").GetInt32());
            var prefs = j.GetProperty("prefs");
            // Level 10 is the highest the command line accepts, so 11 means that the last level
            // was completed: finishing level n stores n + 1.
            Assert.Equal(11, prefs.GetProperty("citylevelunlock").GetInt32());
            Assert.Equal(11, prefs.GetProperty("currentlevel_city").GetInt32());
            Assert.Equal(6770, prefs.GetProperty("money").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void In_the_parking_mode_the_autopilot_parks_the_level_and_the_report_says_so()
    {
        var dir = TempDir();
        try
        {
            // The mode decides which progress is saved. Parking level 4 moves the two parking
            // prefs to 5, by the same n + 1 rule as in the city.
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--offline", "--mode", "parking", "--level", "4", "--autopilot", "--frames", "4200", "--data-dir", dir });
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal("parking", j.GetProperty("mode").GetString());
            Assert.Equal(4, j.GetProperty("level").GetInt32());
            Assert.Equal("finished", j.GetProperty("state").GetString());
            var bay = j.GetProperty("bay");
            Assert.True(bay.GetProperty("parked").GetBoolean());
            Assert.Equal(0, bay.GetProperty("touches").GetInt32());
            var prefs = j.GetProperty("prefs");
            Assert.Equal(5, prefs.GetProperty("currentlevel_easy").GetInt32());
            Assert.Equal(5, prefs.GetProperty("easyparkinglevelunlock").GetInt32());
            // TryGetProperty is used because the key must be absent altogether; GetProperty would
            // throw on a missing one.
            Assert.False(prefs.TryGetProperty("currentlevel_city", out _));   // the city's progress is left alone
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_the_autopilot_the_level_waits_on_its_instruction()
    {
        var dir = TempDir();
        try
        {
            // With nobody to press start, the level must still be on its instruction after 30
            // frames, with no zone entered. This shows that the progress in the other tests comes
            // from the autopilot.
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--offline", "--level", "7", "--frames", "30", "--data-dir", dir });
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal(7, j.GetProperty("level").GetInt32());
            Assert.Equal("instruction", j.GetProperty("state").GetString());
            Assert.Empty(j.GetProperty("zones").EnumerateArray());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows take values just outside each range, such as 0 and 11 for levels 1 to 10, along
    /// with a word where a number belongs and a name in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "11")]
    [InlineData("--level", "three")]
    [InlineData("--bus", "-1")]
    [InlineData("--bus", "5")]
    [InlineData("--mode", "rally")]
    [InlineData("--mode", "Offroad")]   // the names are lower case
    [InlineData("--scene", "4")]
    [InlineData("--ui-scale", "2")]
    [InlineData("--ui-scale", "0.5")]
    public void A_level_or_bus_out_of_range_is_a_usage_error(string option, string value)
    {
        var (code, _, stderr) = WindowTests.Run(new[] { "--headless", "--frames", "5", option, value });
        // Exit code 2 sets a usage error apart from the 0 of a good run, and the message must name
        // the offending option so that the player knows which one to correct.
        Assert.Equal(2, code);
        Assert.Contains(option, stderr);
        Assert.Contains("usage: trellovan", stderr);
    }
}
