namespace Parkline.Tests.Robustness;

[Collection(Parkline.Tests.RunsAlone.Name)]
public class SaveFileFuzzTests
{
    [Fact]
    public void Generated_and_mutated_save_files_are_accepted_whole_or_set_aside_with_the_backup_used()
    {
        var figures = SaveFileFuzz.Run(400, out var firstFault);

        Assert.True(figures.Failed == 0, $"{figures}: {firstFault}");
        Assert.Equal(400, figures.Tried);
        // Both outcomes are exercised, or the generators have drifted away from what they are meant to test.
        Assert.True(figures.Accepted > 50 && figures.SetAside > 50, figures.ToString());
    }
}
