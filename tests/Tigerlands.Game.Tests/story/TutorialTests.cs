/*
 * Plays the story panel, the tutorial chain and the message sequence on a StoryStage and checks
 * what is shown and counted after set times. The helpers Story and Manager create and wire the
 * components, and each test then steps frames, presses buttons or feeds scripted input. Objectives
 * count down, so a finished tutorial shows as one less in the stage's level manager.
 * LevelManager.StoryComplete is static and outlives a stage, so its value has to be reset between
 * tests.
 */
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Story;

/// <summary>The story panel's typing, the tutorial chain and its steps, and the message sequence.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The text's starting value is the first message and story_text holds the next four, which
    /// makes five messages in all. Call it before stepping any frame, so that the script finds its
    /// fields filled when it starts typing.
    /// </summary>
    static StoryScript Story(StoryStage stage, string first, out Text text, out SceneObject panel)
    {
        panel = stage.Scene.CreateObject("Story Panel");
        var dialog = stage.Scene.CreateObject("Dialog", panel.Transform);
        var image = dialog.AddComponent<UiImage>();
        dialog.SetActive(false);
        text = stage.Scene.CreateObject("Story Text", panel.Transform).AddComponent<Text>();
        text.Value = first;
        var story = panel.AddComponent<StoryScript>();
        story.Story_image = panel;
        story.Dialog = image;
        story.Story_text = text;
        story.story_text = ["second", "third", "fourth", "fifth"];
        return story;
    }

    [Theory]
    [InlineData(0.5f, "")]
    [InlineData(0.7f, "a")]
    [InlineData(1.1f, "abc")]
    [InlineData(1.3f, "abc d")]
    [InlineData(1.7f, "abc def")]
    public void The_story_types_letters_with_a_pause_and_spaces_cost_nothing(float seconds, string typed)
    {
        // For "abc def" the letters fall at 0.6, 0.8, 1.0, 1.2, 1.4 and 1.6 s. The space appears
        // together with the d at 1.2 s; if it cost a pause, the 1.3 s case would still read "abc".
        // Each sample lies about 0.1 s, or three frames, from the nearest letter, so frame
        // rounding does not change the result.
        using var stage = new StoryStage(level: 1, objectives: 3);
        var story = Story(stage, "abc def", out var text, out _);
        // 0.1 s to open, 0.5 s before the first letter, 0.2 s after each letter; the space is free.
        stage.Seconds(seconds);
        Assert.Equal(typed, text.Value);
        Assert.Equal(1, story.MessagesStarted);
    }

    [Fact]
    public void A_letter_goes_after_whatever_the_text_holds_when_something_else_wrote_it()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        Story(stage, "abc def", out var text, out _);
        stage.Seconds(0.7f);
        Assert.Equal("a", text.Value);
        // The b is due at 0.8 s and is appended to the current value; rewriting the typed prefix
        // would give "ab" instead of "xb".
        text.Value = "x";
        stage.Seconds(0.2f);
        Assert.Equal("xb", text.Value);
    }

    [Fact]
    public void Next_replaces_the_message_at_once_and_the_fifth_press_closes_the_story()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        var story = Story(stage, "first message", out var text, out var panel);
        stage.Seconds(1.2f);
        Assert.StartsWith("fi", text.Value);
        // No frame is stepped between the press and the check, so the clearing has to happen
        // inside the click. The exact "second" 3 s later also shows that the interrupted message
        // adds no more letters.
        story.Next_Button_OnClick();
        Assert.Equal("", text.Value);
        stage.Seconds(3);
        Assert.Equal("second", text.Value);
        // Three presses with no frame between them pass over the third and fourth messages, and
        // only the fifth is typed. With the earlier press that makes four, so the next one is the
        // fifth and closes the panel.
        for (int i = 0; i < 3; i++) story.Next_Button_OnClick();
        stage.Seconds(3);
        Assert.Equal("fifth", text.Value);
        Assert.False(LevelManager.StoryComplete);
        story.Next_Button_OnClick();
        Assert.True(LevelManager.StoryComplete);
        Assert.False(panel.ActiveSelf);
        LevelManager.StoryComplete = false;
    }

    [Fact]
    public void The_story_starts_only_in_level_1()
    {
        using var stage = new StoryStage(level: 2, objectives: 3);
        Story(stage, "abc", out var text, out _);
        // Two seconds would be enough to type "abc" in level 1. Here the text keeps its starting
        // value, so it was neither cleared nor retyped.
        stage.Seconds(2);
        Assert.Equal("abc", text.Value);
        Assert.Equal(0, stage.Logged("Story called 2 "));
    }

    static (TutorialManager manager, Text text) Manager(StoryStage stage)
    {
        var o = stage.Scene.CreateObject("Tutorial");
        var manager = o.AddComponent<TutorialManager>();
        var text = stage.Scene.CreateObject("Explanation").AddComponent<Text>();
        manager.expText = text;
        return (manager, text);
    }

    [Fact]
    public void A_step_without_a_manager_in_the_scene_stays_out_of_any_chain()
    {
        using var stage = new StoryStage(level: 6, objectives: 5);
        var step = stage.Scene.CreateObject("Step").AddComponent<KeyTutorial>();
        stage.Frames(2);
        Assert.Equal(1, stage.Logged("No Tutorial Manager Instance In The Scene"));
        // The direct call stands in for a chain asking the step. With no manager to report to, it
        // has to return without an error and leave the five objectives alone.
        step.CheckIfHappening();
        Assert.Equal(5, stage.Level.Objectives);
    }

    [Fact]
    public void The_chain_runs_its_steps_in_order_and_counts_one_objective_once()
    {
        using var stage = new StoryStage(level: 6, objectives: 5);
        var input = new ScriptedInputBackend();
        InputSystem.Of(stage.Host).Backend = input;
        var (manager, text) = Manager(stage);
        var keys = stage.Scene.CreateObject("Keys").AddComponent<KeyTutorial>();
        keys.order = 0;
        keys.explanation = "Jump and bite";
        keys.keys = ["Jump", "Fire2"];
        var move = stage.Scene.CreateObject("Move").AddComponent<MovementTutorial>();
        move.order = 1;
        move.explanation = "Walk";
        move.movementTime = 2;
        // One frame is enough for both steps to enter the manager's list and for the one with the
        // lowest order to show its explanation.
        stage.Frames(1);
        Assert.Equal(2, manager.tutorials.Count);
        Assert.Equal("Jump and bite", text.Value);

        input.Press(Key.Z);
        stage.Frames(1);
        Assert.Same(keys, manager.CurrentStep);
        // Space alone finishes the step although two inputs are listed, so one of them is enough;
        // Z before it changed nothing.
        input.Press(Key.Space);
        stage.Frames(1);
        Assert.Same(move, manager.CurrentStep);
        Assert.Equal("Walk", text.Value);
        input.ReleaseAll();

        // Left and back do not count; forward does, in total.
        input.SetAxis(PadAxis.LeftX, -1);
        stage.Seconds(3);
        Assert.Same(move, manager.CurrentStep);
        input.SetAxis(PadAxis.LeftX, 0);
        input.SetAxis(PadAxis.LeftY, 1);
        stage.Seconds(1.2f);
        input.SetAxis(PadAxis.LeftY, 0);
        stage.Seconds(1);
        Assert.Same(move, manager.CurrentStep);
        // Forward time adds up across the pause: 1.2 s plus this 1 s gives 2.2 s, past the
        // required 2 s. If letting go reset the count, only 1 s would stand here and the step
        // would still be open.
        input.SetAxis(PadAxis.LeftY, 1);
        stage.Seconds(1);
        Assert.Equal(TutorialManager.DoneText, text.Value);
        Assert.Equal(4, stage.Level.Objectives);
        // The manager switches itself off after the closing text, and the count is read again to
        // show that the frames in between took no second objective.
        stage.Seconds(2.2f);
        Assert.False(manager.Object.ActiveSelf);
        Assert.Equal(4, stage.Level.Objectives);
    }

    [Fact]
    public void Closing_the_last_message_counts_the_objective_3_s_later_and_wrong_numbers_are_ignored()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        stage.Level.Object.Tag = "GameController";
        var frame = stage.Scene.CreateObject("Frame");
        var messages = new[] { stage.Scene.CreateObject("Message 1"), stage.Scene.CreateObject("Message 2") };
        foreach (var m in messages) m.SetActive(false);
        var tutorial = stage.Scene.CreateObject("Messages").AddComponent<GameTutorial>();
        tutorial.Instruction = messages;
        tutorial.MsgPanel = frame;
        stage.Frames(1);
        Assert.True(messages[0].ActiveSelf);
        // Message numbers start at 1, and only the number of the message now open closes it.
        // Message 1 is open here, so 2 is ignored, as it is again below while no message is
        // showing.
        tutorial.ShowInstruction(2);
        Assert.True(messages[0].ActiveSelf);
        tutorial.ShowInstruction(1);
        Assert.False(messages[0].ActiveSelf || frame.ActiveSelf);
        tutorial.ShowInstruction(2);
        stage.Seconds(3.1f);
        Assert.True(messages[1].ActiveSelf && frame.ActiveSelf);
        tutorial.ShowInstruction(2);
        // The last message closes at once but the objective follows after 3 s: at 2.9 s the count
        // is still 3, and at 3.1 s it is 2.
        stage.Seconds(2.9f);
        Assert.Equal(3, stage.Level.Objectives);
        stage.Seconds(0.2f);
        Assert.Equal(2, stage.Level.Objectives);
    }
}
