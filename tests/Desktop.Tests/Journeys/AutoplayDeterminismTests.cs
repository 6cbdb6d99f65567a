/*
 * Plays the bot three times from an empty save and compares how the games ended: two runs with one
 * seed must agree exactly, and a run with another seed must differ. This guards the game against
 * chance that does not come from the seed.
 */
using System.Text.Json;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Journeys;

public sealed class AutoplayDeterminismTests
{
    [Fact]
    public void Two_autoplay_runs_with_one_seed_play_the_same_game_and_another_seed_plays_another()
    {
        using var folder = new TempFolder("seed");
        // Each name gets its own data folder, so no run starts from progress another has stored.
        // Raw JSON text is compared, so even the last digit of a number counts.
        string Play(string name, int seed)
        {
            var report = Path.Combine(folder.Path, name + ".json");
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--frames", "1500", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(folder.Path, name), "--report", report]));
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            // What the game ended as; the timings of the machine running it are left out.
            return string.Join(" ", new[] { "mainState", "currentStage", "currentWinNumber", "money", "crystals", "levelsStarted", "player" }
                .Select(key => root.GetProperty(key).GetRawText()));
        }

        var first = Play("first", 11);
        Assert.Equal(first, Play("second", 11));
        Assert.NotEqual(first, Play("other", 12));
    }
}
