/*
 * Holds the picture catalogue and the scenes to each other in both directions. Each scene in the
 * build is loaded in turn and the names its components carry are gathered; a name missing from the
 * catalogue fails on the spot, while a catalogued name that no scene uses shows up in the final
 * comparison.
 */
using Parkline.Game.Content;
using Parkline.Game.Effects;

namespace Parkline.Tests.Game.Menus;

/// <summary>The pictures the game names and the pictures its scenes ask for are the same set.</summary>
[Collection(GameState.Name)]
public class GamePicturesTests
{
    [Fact]
    public void Every_picture_a_scene_names_is_in_the_catalogue_and_every_catalogued_picture_is_named_by_a_scene()
    {
        using var g = new GameFixture();
        var catalogue = g.Host.Engine.Pictures;
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in g.Host.Engine.Scenes.NamesInBuild().ToList())
        {
            g.Host.Load(scene);
            foreach (var o in g.Scene.Objects)
                foreach (var c in o.Components)
                {
                    // An image with an empty picture name asks for nothing and falls through to
                    // the empty array. A component type that names pictures in fields of its own
                    // needs a case here, or its pictures will look unused.
                    var names = c switch
                    {
                        Image { picture.Length: > 0 } image => [image.picture],
                        FlameAnimation f => [f.flame1, f.flame2, f.flame3, f.flame4],
                        _ => Array.Empty<string>(),
                    };
                    foreach (var name in names)
                    {
                        Assert.True(catalogue.Find(name) is not null, $"{scene}: '{o.name}' names the picture '{name}', which the catalogue lacks");
                        used.Add(name);
                    }
                }
        }
        Assert.Equal(new SortedSet<string>(catalogue.Names, StringComparer.Ordinal), used);
    }

    [Fact]
    public void A_picture_name_is_given_once()
    {
        var pictures = new PictureCatalogue();
        GamePictures.Register(pictures);
        Assert.IsType<FlameArt>(pictures.Find(GamePictures.Flame2));
        Assert.Null(pictures.Find("no-such-picture"));
        // The coin is already registered, so adding the name again must throw and not replace the
        // first entry.
        Assert.Throws<ArgumentException>(() => pictures.Add(GamePictures.Coin, new CoinArt()));
    }
}
