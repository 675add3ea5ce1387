namespace Parkline.Game.Menus;

/// <summary>The store settings of this build and the two links built from them.</summary>
public static class StoreLinks
{
    public const string AppId = "com.parkline.game";
    public const string PublisherName = "Parkline Games";

    public const string AppPagePrefix = "market://details?id=";
    public const string PublisherSearchPrefix = "market://search?q=pub:";

    public static readonly string AppPage = AppPagePrefix + AppId;

    // The publisher's name has a space; it goes into the link escaped so the link stays one valid URI.
    public static readonly string PublisherSearch = PublisherSearchPrefix + Uri.EscapeDataString(PublisherName);
}
