using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Where the big banner goes: the arguments of the first network's big-banner call (size and place in its
/// density-independent units, and the placement mode) and the second network's view position.
/// </summary>
public readonly record struct BigBannerPlacement(int Width, int Height, int PosX, int PosY, BigBannerPosition Mode, ViewPosition SecondNetworkPosition)
{
    /// <summary>
    /// In play the banner is a medium rectangle in a bottom corner; beside the menus it is sized from the
    /// screen and set at the side. A screen without a density (0 dpi) gets the corner placement, as the
    /// menu placement would divide by it. Null: nothing is shown (a position beyond the four in play).
    /// </summary>
    public static BigBannerPlacement? For(BigBannerPosition pos, bool isGamePlay, int screenWidth, int screenHeight, float dpi)
    {
        if (isGamePlay || !(dpi > 0))
        {
            return pos switch
            {
                BigBannerPosition.Right or BigBannerPosition.bottomRight => new(0, 0, 0, 0, BigBannerPosition.bottomRight, ViewPosition.BottomRight),
                BigBannerPosition.Left or BigBannerPosition.bottomLeft => new(0, 0, 0, 0, BigBannerPosition.bottomLeft, ViewPosition.BottomLeft),
                _ => null,
            };
        }
        float density = dpi / 160f;
        int w = (int)(screenWidth / density);
        int h = (int)(screenHeight / density);
        int width = (int)(w / 3.5f);
        int height = (int)(h / 2.4f);
        int posX = pos switch
        {
            BigBannerPosition.Right => w - w / 30 - width,
            BigBannerPosition.Left => w / 100,
            _ => 0,
        };
        int posY = h / 2 - height / 2 + 15;
        // The first network's mode Right is its custom-size path, whatever side was asked for.
        return new(width, height, posX, posY, BigBannerPosition.Right, pos == BigBannerPosition.Right ? ViewPosition.CenterRight : ViewPosition.CenterLeft);
    }
}
