/*
 * Exercises the main menu through its rating prompt, outside pages, scroll arrows and intro
 * sequence. Each VisitShowsPrompt call loads the menu again and so counts as one visit, which lets
 * a test reach a prompt by repeating it. Tests that open pages replace the launcher with one that
 * records the addresses, so no browser starts. The scroll and intro tests build their own objects
 * inside the loaded menu scene and drive them directly.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The menu's rating prompt by visits and answers, its outside pages, and the small menu behaviours.</summary>
public sealed class MainMenuTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public MainMenuTests() => d.ClaimedDailyRewardJustNow();

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Asking has a side effect: it moves the visit count on by one.
    /// </summary>
    bool VisitShowsPrompt()
    {
        d.Open(BuildList.MainMenu);
        return d.Find<RatingDialog>().RateUsDilog!.ActiveSelf;
    }

    /// <summary>The visits (1-based) within one run at which the prompt shows, for a stored answer.</summary>
    [Theory]
    [InlineData(0, new[] { 8, 16 })] // never answered: "later"
    [InlineData(RatingDialog.RATING_RESPONSE_LATER, new[] { 8, 16 })]
    [InlineData(RatingDialog.RATING_RESPONSE_NO, new[] { 10, 20 })]
    [InlineData(RatingDialog.RATING_RESPONSE_RATEUS, new[] { 15 })]
    public void The_rating_prompt_shows_at_the_visit_its_last_answer_asks_for(int answer, int[] shownAt)
    {
        // For 0 nothing is written, so the case runs with no stored answer at all.
        if (answer != 0) StoredSettings.SetInt(RatingDialog.PREF_RATING_RESPONSE, answer);
        // Each of the twenty steps is a real visit and the filter keeps the numbers at which the
        // prompt showed. After a "rate us" answer that is 15 alone, as the next multiple lies
        // beyond twenty.
        var shown = Enumerable.Range(1, 20).Where(_ => VisitShowsPrompt()).ToArray();
        Assert.Equal(shownAt, shown);
    }

    [Fact]
    public void Visits_count_from_nought_in_each_run_of_the_game()
    {
        StoredSettings.SetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED, 7); // left by an earlier run
        // Had the stored 7 been carried on, this would be the eighth visit and the prompt would
        // show. The count starts again and stands at 1.
        Assert.False(VisitShowsPrompt());
        Assert.Equal(1, StoredSettings.GetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED, 0));
    }

    [Theory]
    [InlineData(Key.L, RatingDialog.RATING_RESPONSE_LATER, 0)]
    [InlineData(Key.N, RatingDialog.RATING_RESPONSE_NO, 0)]
    [InlineData(Key.Y, RatingDialog.RATING_RESPONSE_RATEUS, 1)]
    public void An_answer_is_stored_and_closes_the_prompt_and_rate_opens_the_store_page(Key key, int stored, int pagesOpened)
    {
        var opened = new List<string>();
        AddressOpener.Of(d.Host).Launcher = (_, args) => { opened.AddRange(args); return true; };
        // Seven quiet visits bring the count to the eighth, where an unanswered prompt is due.
        for (int i = 0; i < 7; i++) VisitShowsPrompt();
        Assert.True(VisitShowsPrompt());
        d.Tap(key);
        Assert.False(d.Find<RatingDialog>().RateUsDilog!.ActiveSelf);
        Assert.Equal(stored, StoredSettings.GetInt(RatingDialog.PREF_RATING_RESPONSE, 0));
        // Only the store address is counted, so other arguments passed to the launcher do not
        // matter.
        Assert.Equal(pagesOpened, opened.Count(a => a == d.Find<MainMenu>().StoreAddress));
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }

    [Fact]
    public void Other_tags_leave_the_answer_and_the_prompt_alone()
    {
        d.Open(BuildList.MainMenu);
        var rating = d.Find<RatingDialog>();
        // Shown directly, without the visits. The default of -1 further down then tells an
        // untouched answer from a stored one.
        rating.showDilaog();
        rating.eventHandler("maybe");
        rating.eventHandler("");
        Assert.True(rating.RateUsDilog!.ActiveSelf);
        Assert.Equal(-1, StoredSettings.GetInt(RatingDialog.PREF_RATING_RESPONSE, -1));
    }

    [Fact]
    public void The_menu_keys_open_the_three_outside_pages()
    {
        var opened = new List<string>();
        AddressOpener.Of(d.Host).Launcher = (_, args) => { opened.AddRange(args); return true; };
        d.Open(BuildList.MainMenu);
        var menu = d.Find<MainMenu>();
        d.Tap(Key.R);
        d.Tap(Key.M);
        d.Tap(Key.P);
        // The whole list is compared, so each key must open its own page, once and in this order.
        Assert.Equal([menu.StoreAddress, menu.MoreGamesAddress, menu.PrivacyAddress], opened);
    }

    /// <summary>
    /// A plus sign is escaped too, so it cannot be read back as a space.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1", "1%2B1")]
    [InlineData("tiger", "tiger")]
    public void Escaped_addresses_write_spaces_as_percent_twenty(string text, string escaped) =>
        Assert.Equal(escaped, RatingDialog.MyEscapeURL(text));

    /// <summary>
    /// LeftFun adds 0.33 and RightFun takes it away. A step past an end jumps to the other: 0.9 +
    /// 0.33 is over 1 and gives 0, 0.1 - 0.33 is under 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.33f)]
    [InlineData(0.66f, true, 0.99f)]
    [InlineData(0.9f, true, 0f)]
    [InlineData(1f, false, 0.67f)]
    [InlineData(0.1f, false, 1f)]
    [InlineData(0.05f, false, 1f)]
    public void The_scroll_arrows_step_by_a_third_and_wrap_at_the_ends(float start, bool left, float after)
    {
        d.Open(BuildList.MainMenu);
        var canvas = Ui.Canvas(d.Host.Scenes.Active, "Scroll Test");
        var bar = Ui.Scrollbar(canvas.Transform, "Bar", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 30));
        var step = canvas.Object.AddComponent<ScrollButton>();
        step._scrollbar = bar;
        bar.Value = start;
        if (left) step.LeftFun();
        else step.RightFun();
        Assert.Equal(after, bar.Value, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_intro_shows_each_object_for_a_second_and_a_half_with_the_fade_between(int count)
    {
        d.Open(BuildList.MainMenu);
        var scene = d.Host.Scenes.Active;
        var objects = Enumerable.Range(0, count).Select(i => scene.CreateObject($"Intro {i}")).ToArray();
        foreach (var o in objects) o.SetActive(false);
        var fade = scene.CreateObject("Fade");
        fade.SetActive(false);
        var intro = scene.CreateObject("Intro").AddComponent<StartGame>();
        // The objects and the fade are set before the first frame runs, as the first object must
        // be showing after it.
        intro.sceneObj = objects;
        intro.fadeImg = fade;
        d.Step();
        Assert.True(objects[0].ActiveSelf);
        // At 1.6 seconds the fade covers the first object. By 2.1 that object is gone and, if
        // there is a second, it shows with the fade lifted.
        d.Run(1.6f);
        Assert.True(fade.ActiveSelf);
        d.Run(0.5f);
        Assert.False(objects[0].ActiveSelf);
        if (count > 1)
        {
            Assert.True(objects[1].ActiveSelf);
            Assert.False(fade.ActiveSelf);
        }
        // Two seconds for each object is enough for the rest of the sequence to finish.
        d.Run(2f * count);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.Equal(count == 1, fade.ActiveSelf); // a single object leaves the fade shown
    }
}
