using System.Numerics;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Gameflow;

public sealed class ClearOfAdsTests
{
    const float Dt = 1f / 60f;

    // A 1280x720 screen (canvas 1920x1080); the result card is 1100 units wide in the middle, its right edge at
    // about 1007 px. Banners in device pixels.
    [Theory]
    [InlineData(875f, 240f, 364f, 300f, AdFormat.MediumRectangle, true)]    // the big banner on the right: moves left
    [InlineData(40f, 240f, 364f, 300f, AdFormat.MediumRectangle, true)]     // on the left: moves right
    [InlineData(875f, 650f, 364f, 60f, AdFormat.MediumRectangle, false)]    // below the card: stays
    [InlineData(875f, 240f, 364f, 300f, AdFormat.CustomBanner, true)]       // the big banner of the first network
    [InlineData(0f, 0f, 1280f, 108f, AdFormat.AdaptiveBanner, false)]       // the strip along the top is not beside it
    [InlineData(0f, 612f, 1280f, 108f, AdFormat.AdaptiveBanner, false)]     // nor one along the bottom
    public void The_card_leaves_the_big_banner_clear_and_comes_back_when_it_goes(float x, float y, float w, float h, AdFormat format, bool moves)
    {
        using var host = new GameHost();
        InputSystem.Of(host).Backend = new ScriptedInputBackend().SetScreen(1280, 720);
        ScreenInfo.Of(host).SetSize(1280, 720);
        var canvas = Ui.Canvas(host.Scenes.Active, "Panels");
        var card = Ui.Panel(canvas.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1100, 620), Color.White);
        var clear = ClearOfAds.BesideBig(card).GetComponent<ClearOfAds>()!;
        host.Step(Dt);
        var placed = card.Object.GetComponent<RectLayout>()!.ScreenRect;

        var banner = AdStage.Of(host).CreateBanner("big", new AdCreative(), new UiRect(x, y, w, h), test: true, format: format);
        banner.Show();
        host.StepFrames(2, Dt);
        var now = card.Object.GetComponent<RectLayout>()!.ScreenRect;
        var b = banner.Pixels;
        if (moves)
        {
            Assert.NotEqual(0f, clear.Shift.X);
            Assert.True(now.XMax <= b.X || now.X >= b.XMax, $"card {now} still under banner {b}");
            Assert.True(now.X >= 0 && now.XMax <= 1280, $"card {now} left the screen");
            Assert.Equal(placed.Y, now.Y, 2);
        }
        else
        {
            Assert.Equal(0f, clear.Shift.X);
            Assert.Equal(placed, now);
        }

        banner.Hide();
        host.StepFrames(2, Dt);
        Assert.Equal(placed.X, card.Object.GetComponent<RectLayout>()!.ScreenRect.X, 2);
    }
}
