/*
 * Has KillSuite.Run kill the built game 30 times, and passes only if no fault comes back, all 30
 * kills were tried and at least one save was seen.
 */
namespace Parkline.Tests.Robustness;

[Collection(Parkline.Tests.RunsAlone.Name)]
public class KillSuiteTests
{
    [SkippableFact]
    public void The_game_killed_at_random_moments_of_play_never_loses_flushed_progress()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "SIGKILL and the headless game as this suite drives them");
        var game = Path.Combine(AppContext.BaseDirectory, "Parkline.dll");
        Assert.True(File.Exists(game), $"the built game is missing: {game}");

        var figures = KillSuite.Run(game, kills: 30, lanes: 3, seed: 15, out var faults);

        Assert.True(faults.Count == 0, $"{figures}: {string.Join(Environment.NewLine, faults.Take(5))}");
        Assert.Equal(30, figures.Tried);
        // With no save seen, an empty fault list would prove nothing.
        Assert.True(figures.SavesSeen > 0, figures.ToString());
    }
}
