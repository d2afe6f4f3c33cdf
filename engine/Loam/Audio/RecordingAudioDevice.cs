using System.Text.Json;

namespace Loam.Audio;

/// <summary>
/// Keeps a log of every sound started and stopped (<see cref="Records"/>), so tests assert on sound as they do on
/// pictures, and, when given a file, writes each record to it as one JSON line at once (a crash keeps what was
/// played until then). It passes the sound on to another device: silent unless one is given or a host puts its
/// sound card behind it.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<AudioRecord> _records = new(capacity: 1024);
    private readonly Stream? _log;
    private readonly Utf8JsonWriter? _writer;
    private IAudioDevice _inner;

    /// <summary>Records in memory and passes the sound to <paramref name="inner"/> (silent when null).</summary>
    public RecordingAudioDevice(IAudioDevice? inner = null) => _inner = inner ?? new SilentAudioDevice();

    /// <summary>Records in memory and as JSON lines in <paramref name="logPath"/> (made or emptied).</summary>
    public RecordingAudioDevice(string logPath, IAudioDevice? inner = null) : this(inner)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(logPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _log = new FileStream(logPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new Utf8JsonWriter(_log);
        LogPath = logPath;
    }

    /// <summary>The device that plays the sound; a host that opens a sound card puts it here, behind the recorder.</summary>
    public IAudioDevice Inner
    {
        get => _inner;
        set => _inner = value ?? new SilentAudioDevice();
    }

    /// <summary>The JSON lines file, if any.</summary>
    public string? LogPath { get; }

    /// <summary>Every record so far, oldest first.</summary>
    public IReadOnlyList<AudioRecord> Records => _records;

    /// <inheritdoc/>
    public string Name => $"recording ({Inner.Name})";

    /// <summary>Forgets the records kept in memory (the file keeps its lines).</summary>
    public void Clear() => _records.Clear();

    /// <summary>The records of sounds started, for one asset path or for all when null.</summary>
    public List<AudioRecord> Played(string? sound = null)
    {
        var list = new List<AudioRecord>();
        foreach (var r in _records)
            if (r.Kind == AudioRecordKind.Play && (sound is null || r.Sound == sound)) list.Add(r);
        return list;
    }

    /// <inheritdoc/>
    public void Update(AudioMixer mixer, float realDeltaSeconds) => Inner.Update(mixer, realDeltaSeconds);

    /// <inheritdoc/>
    public void Record(in AudioRecord record)
    {
        _records.Add(record);
        Inner.Record(record);
        if (_writer is null) return;
        WriteLine(_writer, record);
        _writer.Flush();
        _log!.WriteByte((byte)'\n');
        _log.Flush();
        _writer.Reset();
    }

    /// <summary>Writes <paramref name="record"/> as one JSON object (no line end).</summary>
    public static void WriteLine(Utf8JsonWriter w, in AudioRecord record)
    {
        w.WriteStartObject();
        w.WriteNumber("time", Math.Round(record.Time, 4));
        w.WriteNumber("frame", record.Frame);
        w.WriteString("event", record.Kind == AudioRecordKind.Play ? "play" : "stop");
        w.WriteString("sound", record.Sound);
        w.WriteString("bus", record.Bus switch
        {
            AudioBus.Master => "master",
            AudioBus.Effects => "effects",
            AudioBus.Music => "music",
            _ => "interface",
        });
        w.WriteNumber("volume", MathF.Round(record.Volume, 4));
        w.WriteNumber("gain", MathF.Round(record.Gain, 4));
        w.WriteNumber("pitch", MathF.Round(record.Pitch, 4));
        w.WriteNumber("pan", MathF.Round(record.Pan, 4));
        w.WriteBoolean("loop", record.Loop);
        w.WriteEndObject();
    }

    /// <summary>Closes the log file; the inner device belongs to whoever made it.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _log?.Dispose();
    }
}
