/*
 * Runs the family's coat change and the footstep sound on a StoryStage, which supplies the host,
 * the scene and the level's count. Each test builds its component there, lets a frame pass so that
 * it starts, and then sends a clip event, reads the material or brings a tagged visitor to the
 * paw.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Xunit;

namespace Tigerlands.Game.Tests.Story;

/// <summary>The family scene's coat and its objective, and the footstep retrigger.</summary>
public sealed class AppearanceTests
{
    [Theory]
    [InlineData(3, "Mom_tex1", 3f, 1f)]
    [InlineData(3, "Mom_tex2", 3f, 1f)]
    [InlineData(3, "Mom_tex3", 2f, 1f)]
    [InlineData(1, "Mom_tex1", 3f, 0f)]
    public void Each_family_event_lowers_the_count_once_and_brings_the_controls_back_in_level_3(int level, string clipEvent, float after, float controlsAlpha)
    {
        using var stage = new StoryStage(level, objectives: 3);
        // The component is given no reference to these controls; they only carry the name it
        // publishes.
        var controls = stage.Scene.CreateObject(ChangeMaterial.ControlsName).AddComponent<CanvasGroup>();
        controls.Alpha = 0;
        var mom = stage.Scene.CreateObject("Tigress").AddComponent<ChangeMaterial>();
        stage.Frames(1);
        mom.Object.SendMessage(clipEvent);
        // The drop is bracketed in time: for Mom_tex3 the count is still 3 at 1.9 s and has become
        // 2 by 2.2 s. Three more seconds then show that it does not fall again.
        stage.Seconds(after - 0.1f);
        Assert.Equal(3, stage.Level.Objectives);
        stage.Seconds(0.3f);
        Assert.Equal(2, stage.Level.Objectives);
        stage.Seconds(3);
        Assert.Equal(2, stage.Level.Objectives);
        Assert.Equal(1, stage.Logged("Objective Minus"));
        Assert.Equal(controlsAlpha, controls.Alpha);
    }

    [Theory]
    [InlineData(2, TigerSkin.Snow)]
    [InlineData(3, TigerSkin.Shadow)]
    [InlineData(4, null)]
    public void The_family_takes_the_coat_of_characters_2_and_3(int character, TigerSkin? coat)
    {
        using var stage = new StoryStage(level: 3, objectives: 4);
        // The choice is static, not a field of the component, so it is set before the component
        // exists and has its first frame.
        BusSelection.vehcileNumber = character;
        var art = ArtLibrary.Of(stage.Host);
        var original = new Texture(2, 2);
        var mom = stage.Scene.CreateObject("Tigress");
        var r = mom.AddComponent<MeshRenderer>();
        r.Material = new Material { MainTexture = original };
        var change = mom.AddComponent<ChangeMaterial>();
        // Order matters: character 2 ends up with the first entry and character 3 with the second,
        // while 4 keeps the texture the material came with.
        change.Horse_tex = [art.TigerSkinTexture(TigerSkin.Snow), art.TigerSkinTexture(TigerSkin.Shadow)];
        stage.Frames(1);
        Assert.Same(coat is { } c ? art.TigerSkinTexture(c) : original, r.Material.MainTexture);
        Assert.Equal(1, stage.Logged("BusSelection" + character));
    }

    [Theory]
    [InlineData("Grass", true)]
    [InlineData("Road", true)]
    [InlineData("Street", true)]
    [InlineData("Tarren", true)]
    [InlineData("Water", false)]
    [InlineData("Untagged", false)]
    public void A_paw_on_walkable_ground_restarts_the_footstep(string groundTag, bool plays)
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        var paw = stage.Trigger<MyFootsteps>(new Vector3(20, 0, 0), "Paw");
        var sound = paw.Object.AddComponent<AudioSource>();
        sound.Clip = GameSounds.Bite;
        sound.PlayOnEnable = true;
        stage.Frames(1);
        // The sound is silenced after the first frame, so if it plays at the end, the visitor's
        // contact started it.
        sound.Stop();
        stage.Visitor(groundTag, new Vector3(20, 0, 0));
        Assert.Equal(plays, sound.IsPlaying);
    }
}
