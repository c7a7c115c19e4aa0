/*
 * Feeds BigBannerPlacement.For a position, a play state, a screen size and a density, and compares
 * the whole answer with one expected string. Out of play with a known density, the banner gets a
 * size and offsets. In play, or with a density of zero, it gets zeros and a bottom corner on the
 * side of the requested position. Positions outside the enum have no placement in the rows that
 * lead to a corner.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Ads;

public sealed class BigBannerPlacementTests
{
    // position, in play?, screen, dpi, expected (width, height, posX, posY, mode, second network's place) or null
    [Theory]
    [InlineData(BigBannerPosition.Right, false, 1920, 1080, 480f, "182 150 437 120 Right CenterRight")]
    [InlineData(BigBannerPosition.Left, false, 1920, 1080, 480f, "182 150 6 120 Right CenterLeft")]
    [InlineData(BigBannerPosition.bottomLeft, false, 1920, 1080, 480f, "182 150 0 120 Right CenterLeft")]
    [InlineData(BigBannerPosition.bottomRight, false, 1920, 1080, 480f, "182 150 0 120 Right CenterLeft")]
    [InlineData(BigBannerPosition.Right, false, 1280, 720, 320f, "182 150 437 120 Right CenterRight")]
    [InlineData(BigBannerPosition.Right, false, 2400, 1080, 420f, "261 171 623 135 Right CenterRight")]
    [InlineData(BigBannerPosition.Right, true, 1920, 1080, 480f, "0 0 0 0 bottomRight BottomRight")]
    [InlineData(BigBannerPosition.bottomRight, true, 1920, 1080, 480f, "0 0 0 0 bottomRight BottomRight")]
    [InlineData(BigBannerPosition.Left, true, 1920, 1080, 480f, "0 0 0 0 bottomLeft BottomLeft")]
    [InlineData(BigBannerPosition.bottomLeft, true, 1920, 1080, 480f, "0 0 0 0 bottomLeft BottomLeft")]
    [InlineData((BigBannerPosition)4, true, 1920, 1080, 480f, null)]
    [InlineData(BigBannerPosition.Right, false, 1920, 1080, 0f, "0 0 0 0 bottomRight BottomRight")]   // no density: the corner
    [InlineData(BigBannerPosition.Left, false, 1920, 1080, 0f, "0 0 0 0 bottomLeft BottomLeft")]
    [InlineData((BigBannerPosition)9, false, 1920, 1080, 0f, null)]
    public void The_big_banner_is_placed_from_the_screen_and_the_position(BigBannerPosition pos, bool inPlay, int width, int height, float dpi, string? expected)
    {
        var p = BigBannerPlacement.For(pos, inPlay, width, height, dpi);
        // Joining the six fields lets one assertion check them together, and a null placement
        // stays null. The size in pixels divided by density decides the result: 1920/480 and
        // 1280/320 are both 4, so both rows expect 182 150 437 120.
        Assert.Equal(expected, p is { } q ? $"{q.Width} {q.Height} {q.PosX} {q.PosY} {q.Mode} {q.SecondNetworkPosition}" : null);
    }
}
