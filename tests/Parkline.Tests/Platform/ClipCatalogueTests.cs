/*
 * Checks the catalogue of sound clips, which keeps a recipe under each name and runs it when the
 * clip is first asked for. Render hands out the samples and RenderWav wraps them as a WAV file;
 * both answer an unknown name with an empty clip instead of an exception. Adding is stricter and
 * throws on a bad entry.
 */
namespace Parkline.Tests.Platform;

public sealed class ClipCatalogueTests
{
    [Fact]
    public void A_clip_is_made_once_on_first_asking_and_kept()
    {
        int made = 0;
        var clips = new ClipCatalogue();
        clips.Add("tick", () => { made++; return [0, 100, -100, 0]; });
        Assert.Equal(0, made);

        var first = clips.Render("tick");
        // The same array comes back, not a copy, so a caller that wrote into it would change the
        // clip for later ones.
        Assert.Same(first, clips.Render("tick"));
        Assert.Equal(1, made);
        Assert.Equal(new short[] { 0, 100, -100, 0 }, first);
        // A 44-byte header plus 2 bytes per sample: 4 samples make 52.
        Assert.Equal(44 + 2 * first.Length, clips.RenderWav("tick").Length);
    }

    [Fact]
    public void Names_keep_their_order_and_say_which_loop()
    {
        var clips = new ClipCatalogue();
        clips.Add("b-music", () => [1], loop: true);
        clips.Add("a-click", () => [1]);
        clips.Add("c-hum", () => [1], loop: true);

        Assert.Equal(["b-music", "a-click", "c-hum"], clips.Names);
        Assert.Equal(["b-music", "c-hum"], clips.LoopNames);
        Assert.True(clips.IsLoop("c-hum"));
        Assert.False(clips.IsLoop("a-click"));
        Assert.False(clips.IsLoop("nothing"));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("")]
    [InlineData("TICK")]
    public void A_name_not_in_the_catalogue_is_no_samples(string name)
    {
        // The entry is lower case and "TICK" must miss it, so lookup is case-sensitive.
        var clips = new ClipCatalogue();
        clips.Add("tick", () => [5]);
        Assert.False(clips.Contains(name));
        Assert.Empty(clips.Render(name));
        Assert.Equal(44, clips.RenderWav(name).Length);
    }

    [Fact]
    public void A_name_is_given_once_and_needs_a_recipe()
    {
        var clips = new ClipCatalogue();
        clips.Add("tick", () => [5]);
        Assert.Throws<ArgumentException>(() => clips.Add("tick", () => [6]));
        Assert.Throws<ArgumentException>(() => clips.Add("", () => [6]));
        Assert.Throws<ArgumentNullException>(() => clips.Add("tock", null!));
        // The refused duplicate leaves the first recipe in place.
        Assert.Equal(new short[] { 5 }, clips.Render("tick"));
        Assert.Equal(["tick"], clips.Names);
    }

    [Fact]
    public void The_engine_starts_with_no_clips_of_its_own()
    {
        var engine = new Engine(new PreferenceStore(new MemoryPreferenceStorage(), new GameLog()), new GameLog());
        Assert.Empty(engine.Sounds.Names);
    }
}
