/*
 * Puts each listed objective text into the card of a running first level at 1280 by 720, lays its
 * lines out with the approximate measurer, and checks every line against the card's screen
 * rectangle.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>Whatever the objective card is given to say in a level stays inside the card, at the window's usual size.</summary>
public class ObjectiveCardTests
{
    public static TheoryData<string> Objectives()
    {
        var all = new TheoryData<string>();
        foreach (var level in StoryLevels.All) all.Add(level.Instruction);
        all.Add(FinalDestination.RaceObjective);
        all.Add(Level6Quest.DestroyRobots);
        all.Add(Level6Quest.ChangeForm);
        all.Add(Level6Story.TowerLeft);
        return all;
    }

    [Theory]
    [MemberData(nameof(Objectives))]
    public void The_objective_reads_inside_its_card(string objective)
    {
        using var session = new GameplaySession();
        InputSystem.Of(session.Host).Backend = new ScriptedInputBackend().SetScreen(1280, 720);
        ScreenInfo.Of(session.Host).SetSize(1280, 720);
        var level = session.StartStoryLevel(1);
        level.HideInstruction();
        var text = level.Game_Elements.objectivesText!;
        // The text is replaced directly, so objectives of other levels are measured without
        // starting those levels.
        text.Value = objective;
        session.Run(0.1f);

        var card = text.Transform.Parent!.Object.GetComponent<Panel>()!.Layout.ScreenRect;
        var rect = text.Layout.ScreenRect;
        // Fonts are sized in canvas units and the rectangles in screen pixels; the width ratio
        // converts between them.
        float scale = rect.Width / text.Layout.LocalRect.Width;
        var lines = text.LayoutLines(rect, scale, ApproximateTextMeasurer.Instance);
        float lineHeight = ApproximateTextMeasurer.Instance.LineHeight(text.ResolvedFontSize * scale) * text.LineSpacing;
        // Without lines the loop below would pass without checking anything.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            Assert.True(line.Position.X >= card.X && line.Position.X + line.Width <= card.XMax + 0.5f, $"\"{line.Value}\" runs out at the side");
            // A line's position is its top, so its height is added to find its foot.
            Assert.True(line.Position.Y >= card.Y && line.Position.Y + lineHeight <= card.YMax + 0.5f, $"\"{line.Value}\" runs out at the foot");
        }
    }
}
