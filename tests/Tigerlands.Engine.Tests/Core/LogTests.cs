/*
 * Checks that a log entry written straight to a writer equals its formatted text, and that logged
 * lines reach both the open file and the listeners in order. The class belongs to the log file
 * collection because the file test reads the last lines of a file that the whole process writes
 * to.
 */
namespace Tigerlands.Engine.Tests.Core;

[Collection(LogFileCollection.Name)]
public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Debug, "raylib: GL: Supported extensions count: 220")]
    [InlineData(LogLevel.Info, "Enemy TriggerBengal")]
    [InlineData(LogLevel.Warning, "")]
    [InlineData(LogLevel.Error, "a line longer than the stack buffer")]
    public void The_written_line_is_the_formatted_line(LogLevel level, string message)
    {
        // Repeats the text 40 times, to 1440 characters, so the test data can stay short.
        if (message.StartsWith("a line")) message = string.Concat(Enumerable.Repeat(message + " ", 40));
        var entry = new LogEntry(level, message, new DateTime(2026, 12, 23, 6, 43, 54, 649, DateTimeKind.Utc));
        var w = new StringWriter();
        entry.WriteLineTo(w);
        Assert.Equal(entry.Format() + w.NewLine, w.ToString());
    }

    [Fact]
    public void Lines_go_to_the_file_and_to_listeners()
    {
        var path = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"), "log.txt");
        var heard = new List<string>();
        string tag = Guid.NewGuid().ToString("N");
        // The tag keeps out lines logged by others, and the lock covers calls from several
        // threads.
        Log.AddListener(e => { if (e.Message.Contains(tag)) lock (heard) heard.Add(e.Message); });
        Log.OpenFile(path);
        try
        {
            Log.Info("first " + tag);
            Log.Warning("second " + tag);
        }
        finally
        {
            Log.CloseFile();
        }
        // Read only after CloseFile.
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("INFO  first " + tag, lines[^2]);
        Assert.EndsWith("WARN  second " + tag, lines[^1]);
        Assert.Equal(["first " + tag, "second " + tag], heard);
    }
}
