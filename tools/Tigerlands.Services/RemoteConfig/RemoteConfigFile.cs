namespace Tigerlands.Services.RemoteConfig;

/// <summary>
/// The operator's configuration file. It is read again at every look-up (it is a few hundred bytes), so an
/// edit is served from the next request on. An edit that does not read as a document is reported once and
/// the last good document stays in force; so does a file that went missing.
/// </summary>
public sealed class RemoteConfigFile
{
    readonly object gate = new();
    readonly ILogger log;
    byte[] lastBytes = [];
    string? lastProblem;
    RemoteConfigDocument current;

    /// <summary>Opens the file, writing the defaults when it does not exist yet.</summary>
    /// <exception cref="InvalidDataException">The file exists but is not a valid document.</exception>
    public RemoteConfigFile(string path, ILogger log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        if (!File.Exists(Path)) WriteAtomically(RemoteConfigDocument.Defaults.ToEditableJson());
        if (!TryReadFile(out var bytes, out var problem) || !RemoteConfigDocument.TryParse(bytes, out var doc, out problem))
            throw new InvalidDataException($"the remote configuration {Path} cannot be used: {problem}");
        lastBytes = bytes;
        current = doc;
    }

    public string Path { get; }

    /// <summary>The document in force, read again from the file when its content changed.</summary>
    public RemoteConfigDocument Current
    {
        get
        {
            lock (gate)
            {
                if (TryReadFile(out var bytes, out var problem))
                {
                    if (bytes.AsSpan().SequenceEqual(lastBytes)) return current;
                    if (RemoteConfigDocument.TryParse(bytes, out var doc, out problem))
                    {
                        lastBytes = bytes;
                        lastProblem = null;
                        if (doc.ETag != current.ETag) log.LogInformation("Remote configuration reloaded from {Path}: {Document}", Path, doc);
                        current = doc;
                        return current;
                    }
                }
                if (problem != lastProblem)
                    log.LogWarning("Remote configuration {Path} ignored ({Problem}); still serving {Document}", Path, problem, current);
                lastProblem = problem;
                return current;
            }
        }
    }

    /// <summary>Puts <paramref name="document"/> in force and into the file.</summary>
    /// <exception cref="IOException">The file could not be written; the old document stays in force.</exception>
    public void Replace(RemoteConfigDocument document)
    {
        lock (gate)
        {
            var bytes = document.ToEditableJson();
            WriteAtomically(bytes);
            lastBytes = bytes;
            lastProblem = null;
            current = document;
        }
    }

    bool TryReadFile(out byte[] bytes, out string problem)
    {
        bytes = [];
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > RemoteConfigDocument.MaxBytes)
            {
                problem = $"the file is larger than {RemoteConfigDocument.MaxBytes} bytes";
                return false;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : e.Message;
            return false;
        }
    }

    // A temporary file renamed over the old one: the game never sees half a document.
    void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        string temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }
}
