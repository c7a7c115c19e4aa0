/*
 * Checks that SettingsStore keeps typed values in memory, writes them to one JSON file on Save,
 * and copes with a damaged or blocked file. Each test works in a folder of its own, and a second
 * store opened on the same path stands for the next run of the program. Where log entries are
 * counted, Log.ClearRecent must come before the step under test, because the recent log is shared
 * and not owned by a store. The last test goes through GameHost, which saves its store when
 * disposed.
 */
using System.Text;

namespace Tigerlands.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, SettingsStore.FileName);

    /// <summary>
    /// The folder has to exist already for the tests that put contents at FilePath without going
    /// through a store.
    /// </summary>
    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var a = new SettingsStore(FilePath);
        a.SetInt("level", 4);
        a.SetInt("coins", -20000);
        a.SetFloat("volume", 0.3f);
        // JSON has no number for infinity, so this value needs a form of its own in the file. The
        // quotes and the non-ASCII mark in the name try the escaping of text.
        a.SetFloat("odd", float.PositiveInfinity);
        a.SetString("name", "Tigress \"Ma\" ✓");
        Assert.True(a.Save());

        var b = new SettingsStore(FilePath);
        Assert.Equal(4, b.GetInt("level"));
        Assert.Equal(-20000, b.GetInt("coins"));
        Assert.Equal(0.3f, b.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, b.GetFloat("odd"));
        Assert.Equal("Tigress \"Ma\" ✓", b.GetString("name"));
        Assert.Null(b.SetAsidePath);
    }

    [Theory]
    [InlineData("int", "missing", 1)]
    [InlineData("int", "asFloat", 5)]   // a key of another type reads as absent
    [InlineData("float", "asInt", 2.5f)]
    public void Absent_keys_and_keys_of_another_type_give_the_fallback(string kind, string key, float fallback)
    {
        var s = new SettingsStore(FilePath);
        s.SetFloat("asFloat", 9.5f);
        s.SetInt("asInt", 9);
        // The stored 9.5 and 9 differ from the fallbacks 5 and 2.5, so a silent conversion between
        // the types would give another number and fail.
        if (kind == "int") Assert.Equal((int)fallback, s.GetInt(key, (int)fallback));
        else Assert.Equal(fallback, s.GetFloat(key, fallback));
        Assert.Equal("none", s.GetString("asInt", "none"));
    }

    [Fact]
    public void Has_delete_and_delete_all()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("level", 2);
        s.SetInt("ConsentAccepted", 1);
        Assert.True(s.Has("level"));
        s.Delete("level");
        Assert.False(s.Has("level"));
        Assert.True(s.Has("ConsentAccepted"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
        s.Save();
        Assert.Empty(new SettingsStore(FilePath).Keys);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("coins", 500);
        Assert.False(File.Exists(FilePath));
        Assert.True(s.HasUnsavedChanges);
        s.Save();
        Assert.False(s.HasUnsavedChanges);
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_instead_of_writing_into_it()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("coins", 1);
        s.Save();
        // A reader that has the old file open keeps seeing the complete old file: the new one was renamed over it.
        using var before = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // leaveOpen keeps the stream for the second reading, which rewinds it and takes a new
        // reader because this one is at its end.
        string old = new StreamReader(before, leaveOpen: true).ReadToEnd();
        // Makes the new contents much longer, so a write into the open file would show in the
        // second reading.
        s.SetString("padding", new string('x', 10_000));
        s.Save();
        before.Position = 0;
        Assert.Equal(old, new StreamReader(before).ReadToEnd());
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("coins"));
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(dir).Select(Path.GetFileName)); // no temporary left
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_old_file_and_reports_it()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("level", 3);
        s.Save();
        var good = File.ReadAllBytes(FilePath);
        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be created
        s.SetInt("level", 4);
        Assert.False(s.Save());
        Assert.Equal(good, File.ReadAllBytes(FilePath));
        // The change stays pending after the failure, so a later Save still has level 4 to write.
        Assert.True(s.HasUnsavedChanges);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        // Each value sits in an object that names its type. The first half of this text is the
        // truncated case.
        var good = "{\"version\":1,\"values\":{\"level\":{\"int\":3},\"coins\":{\"int\":40000}}}";
        return new()
        {
            { "truncated", Encoding.UTF8.GetBytes(good[..(good.Length / 2)]) },
            { "garbage", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x22] },
            { "empty", [] },
            { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "bad value", Encoding.UTF8.GetBytes("{\"values\":{\"level\":{\"int\":\"three\"}}}") },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty_with_one_warning(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        Log.ClearRecent();
        // The injected clock fixes the suffix of the set-aside name, so the test can spell out the
        // full path.
        var s = new SettingsStore(FilePath, () => new DateTime(2026, 12, 23, 4, 5, 6, DateTimeKind.Utc));

        // One bad value is enough to lose the rest: in the "bad value" case the whole file is set
        // aside, and no key is kept.
        Assert.Empty(s.Keys);
        string aside = FilePath + ".corrupt-20261223T040506Z";
        Assert.Equal(aside, s.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        // Takes entries of every level but Info, so an error beside the warning would fail too.
        // The message below names the case and lists what was logged.
        var warnings = Log.Recent.Where(e => e.Level != LogLevel.Info).ToList();
        Assert.True(warnings.Count == 1, $"{what}: {string.Join(" | ", warnings)}");
        Assert.Equal(LogLevel.Warning, warnings[0].Level);

        // and the game carries on: it saves and reads again
        s.SetInt("level", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_set_aside_once_and_saving_works_again()
    {
        // Makes FilePath itself a folder, and one with contents, which must be moved along with
        // it.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        Log.ClearRecent();
        var s = new SettingsStore(FilePath, () => new DateTime(2026, 12, 23, 4, 5, 6, DateTimeKind.Utc));

        Assert.Empty(s.Keys);
        string aside = FilePath + ".corrupt-20261223T040506Z";
        Assert.Equal(aside, s.SetAsidePath);
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        s.SetInt("level", 2);
        Assert.True(s.Save());
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("level"));
        // One entry covers opening, saving and opening again, since the folder is out of the way
        // after the first.
        Assert.Single(Log.Recent, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_store_that_cannot_save_says_so_once_until_a_save_works()
    {
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        // The parent is a plain file, so the folder can be neither used nor made. The log is
        // cleared after this, so the count covers the saves alone.
        var s = new SettingsStore(Path.Combine(blocked, SettingsStore.FileName));
        Log.ClearRecent();
        for (int i = 0; i < 3; i++)
        {
            s.SetInt("coins", i);
            Assert.False(s.Save());
        }
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("coins", 77);
        s.Save();
        File.WriteAllText(FilePath + ".tmp", "{\"values\":{\"coi"); // a crash in the middle of a later save
        var again = new SettingsStore(FilePath);
        Assert.Equal(77, again.GetInt("coins"));
        Assert.Null(again.SetAsidePath);
        // Opening the store also removes the leftover, which was not valid JSON and must not be
        // taken for the settings.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_host_store_lives_in_the_data_folder_and_is_saved_when_the_host_ends()
    {
        using (var host = new GameHost(new HostOptions { DataFolder = dir }))
        {
            StoredSettings.SetInt("level", 6);
            // StoredSettings writes to the running host's store. No Save is called here, so the
            // value read below got to the file through the host's disposal.
            Assert.Same(SettingsStore.Of(host), host.Get<SettingsStore>());
        }
        Assert.Equal(6, new SettingsStore(FilePath).GetInt("level"));
    }
}
