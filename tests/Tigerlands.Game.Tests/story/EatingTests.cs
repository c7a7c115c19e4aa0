/*
 * Puts the tiger in contact with meat, crops and companions on a StoryStage and follows the timers
 * those contacts start. Enter and Leave move the tiger in and out of a trigger, Seconds and Frames
 * let time pass, and the checks read the health, the objective count and what is shown. Most
 * delays are tested from both sides, just before and just after they are due.
 */
using System.Numerics;
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Story;

/// <summary>Meals, crop patches and the family members' meeting.</summary>
public sealed class EatingTests
{
    static readonly Vector3 At = new(5, 0, 5);

    static Meat MeatAt(StoryStage stage)
    {
        var meat = stage.Trigger<Meat>(At, "Meat");
        meat.Object.AddComponent<AudioSource>();
        // The piece has to be the meat's first child, since the tests reach it through
        // GetChild(0).
        var piece = stage.Scene.CreateObject("Meat Piece", meat.Transform);
        piece.AddComponent<MinimapIcon>();
        return meat;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Touching_meat_heals_by_100_after_the_meal_in_real_time_and_it_comes_back(float timeScale)
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        stage.Health.CurrentHealth = 40;
        var meat = MeatAt(stage);
        stage.Enter(At);
        Assert.Equal(meat, stage.Level.EatenMeat);
        Assert.False(stage.Level.MeatBtn!.ActiveSelf);
        Assert.False(stage.Level.canvasGroup!.Object.ActiveSelf);
        // The scale changes only after the contact, so the meal begins alike in both rows; at
        // scale 0 it must still finish, which a timer on game time would not do.
        stage.Host.Time.Scale = timeScale;
        // At 2.2 s the heart shows but health is still 40; by 3.2 s the 100 has been added and the
        // heart is gone.
        stage.Seconds(2.2f);
        Assert.True(stage.Level.HeartImage!.ActiveSelf);
        Assert.True(stage.Level.canvasCF!.Object.ActiveSelf);
        Assert.Equal(40, stage.Health.CurrentHealth);
        stage.Seconds(1);
        Assert.Equal(140, stage.Health.CurrentHealth);
        Assert.False(stage.Level.HeartImage.ActiveSelf);
        Assert.False(meat.Available);
        Assert.False(meat.Transform.GetChild(0).Object.ActiveSelf);

        // Game time runs again from here. The meat is still gone after 14.5 s and back a second
        // later, with its icon shown.
        stage.Host.Time.Scale = 1;
        stage.Leave();
        stage.Seconds(14.5f);
        Assert.False(meat.Available);
        stage.Seconds(1);
        Assert.True(meat.Available);
        Assert.True(meat.Transform.GetChild(0).Object.GetComponent<MinimapIcon>()!.Shown);
        stage.Enter(At);
        stage.Seconds(3.3f);
        // The second meal adds its full 100 on top of 140, so healing is not capped at an earlier
        // value.
        Assert.Equal(240, stage.Health.CurrentHealth);
    }

    [Fact]
    public void Walking_into_meat_again_during_its_meal_heals_once()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        stage.Health.CurrentHealth = 40;
        MeatAt(stage);
        stage.Enter(At);
        stage.Seconds(0.5f);
        // The tiger leaves half a second into the meal and comes back. Both entries are logged,
        // yet health ends at 140 and not 240, so the second contact is noticed but earns nothing.
        stage.Leave();
        Assert.Equal(1, stage.Logged("Meat triger exist"));
        stage.Enter(At);
        stage.Seconds(4);
        Assert.Equal(140, stage.Health.CurrentHealth);
        Assert.Equal(2, stage.Logged("Meat triger enter"));
    }

    [Fact]
    public void A_crop_patch_counts_once_however_often_it_is_visited()
    {
        using var stage = new StoryStage(level: 3, objectives: 4);
        var scene = stage.Scene.CreateObject("Crop Scene");
        scene.SetActive(false);
        var controls = stage.Scene.CreateObject("Controls");
        var group = controls.AddComponent<CanvasGroup>();
        var rest = stage.Scene.CreateObject("Crops");
        var crop = stage.Trigger<CropEating>(At);
        crop.cutscene2 = scene;
        crop.playerControlsUI = controls;
        crop.rest1 = rest;
        stage.Enter(At);
        Assert.True(scene.ActiveSelf);
        Assert.False(rest.ActiveSelf);
        Assert.Equal(0, group.Alpha);
        // The count has not moved after 3.8 s. The tiger then leaves and returns, and 5 s later
        // the count is 3; a second visit that counted would make it 2.
        stage.Seconds(3.8f);
        Assert.Equal(4, stage.Level.Objectives);
        stage.Leave();
        stage.Enter(At);
        stage.Seconds(5);
        Assert.Equal(3, stage.Level.Objectives);
    }

    [Theory]
    [InlineData(5f, true, true)]
    [InlineData(5f, false, false)]
    [InlineData(30f, true, false)]
    public void A_companion_that_wins_on_meeting_wins_in_its_first_frame_within_10(float distance, bool winOnMeet, bool wins)
    {
        using var stage = new StoryStage(level: 1, objectives: 2);
        var member = stage.Scene.CreateObject("Tigress");
        // The companion is placed relative to the tiger, so the row's distance holds wherever the
        // stage puts the body.
        member.Transform.Position = stage.Body.Transform.Position + new Vector3(distance, 0, 0);
        var anim = member.AddComponent<Animator>();
        var ai = member.AddComponent<CompanionAI>();
        ai.anim = anim;
        ai.target = stage.Body.Transform;
        ai.IsFollow = true;
        ai.IsWinOnMeet = winOnMeet;
        stage.Frames(1);
        Assert.Equal(wins ? 0 : 2, stage.Level.Objectives);
        Assert.Equal(wins, ai.HasWon);
        // This count is static and shared by companions, and the rows that do not win rely on it
        // being 0 when the stage begins.
        Assert.Equal(wins ? 1 : 0, CompanionAI.inwincheck);
        // The follow animation depends on distance alone: at 5 it is off even for a companion that
        // does not win.
        Assert.Equal(distance >= 10, anim.GetBool("IsFollow"));
        // A win sets the count to 0, so it is put back to 2 here; a win repeated in a later frame
        // would show as another drop.
        stage.Level.Objectives = 2;
        stage.Frames(2);
        Assert.Equal(2, stage.Level.Objectives);
    }

    [Fact]
    public void In_level_1_the_cub_is_born_two_seconds_after_the_rival_dies_and_the_family_meets()
    {
        using var stage = new StoryStage(level: 1, objectives: 2);
        var cub = stage.Scene.CreateObject("Cub");
        cub.SetActive(false);
        stage.Scene.CreateObject("Family").AddComponent<Sonborn>().son = cub;
        GameManager.EnemyHorseDie = true;
        // The rival's death alone is not enough: three seconds later the cub is still hidden. The
        // delay runs from the moment the meeting count becomes 1 as well, with nothing at 1.9 s
        // and the cub there by 2.1 s.
        stage.Seconds(3);
        Assert.False(cub.ActiveSelf);
        CompanionAI.inwincheck = 1;
        stage.Seconds(1.9f);
        Assert.False(cub.ActiveSelf);
        stage.Seconds(0.2f);
        Assert.True(cub.ActiveSelf);
    }
}
