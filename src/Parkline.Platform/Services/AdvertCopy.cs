namespace Parkline.Platform.Services;

/// <summary>One advert card's words: a title and a line or two under it.</summary>
public readonly record struct AdvertCard(string Title, string Body);

/// <summary>
/// What the advert stand-in shows, given by the game: the banner's lines in turn, the cards in turn, the rewarded
/// video's title and where a click on a card leads.
/// </summary>
public sealed record AdvertCopy(IReadOnlyList<string> Banners, IReadOnlyList<AdvertCard> Cards, string RewardedTitle, string Link)
{
    /// <summary>Nothing to show: for a stand-in that never shows anything.</summary>
    public static AdvertCopy None { get; } = new([], [], "", "");
}
