using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Engine;

/// <summary>
/// The preference store on disk. Changes stay in memory until <see cref="Save"/>, which writes a
/// temporary file, flushes it to disk, renames it over the old one and flushes the folder (which
/// makes the rename itself durable), so a crash mid-save leaves the previous file whole and a save
/// that returned survives a power cut. A file that fails its checksum is moved aside (never overwritten) and
/// the store keeps every record of it that still reads whole; <see cref="LoadProblem"/> says what happened.
/// </summary>
/// <remarks>
/// File layout, UTF-8 text, one record a line:
/// <code>
/// SKIRMISH-PREFS 1
/// i &lt;key&gt; &lt;decimal int&gt;
/// f &lt;key&gt; &lt;8 hex digits: the float's bits&gt;
/// s &lt;key&gt; &lt;value&gt;
/// end &lt;record count&gt; &lt;SHA-256 hex of every byte before this line&gt;
/// </code>
/// Keys and string values are Base64 of their UTF-16LE code units, so any string (newlines, lone
/// surrogates) survives exactly.
/// </remarks>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public const string FileName = "prefs.dat";
    private const string Header = "SKIRMISH-PREFS 1";

    private readonly object gate = new();
    private bool dirty;

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved on load, if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Test hook: runs after the temporary file is durable and before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Test hook: flushes the folder after the rename.</summary>
    internal Action<string> FlushFolder { get; set; } = FolderFlush.Flush;

    public FilePrefsStore(string folder)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Opens the store in the player's data folder (see <see cref="DataFolder"/>).</summary>
    public static FilePrefsStore OpenDefault(string? explicitFolder = null) => new(DataFolder.Resolve(explicitFolder));

    public bool IsDirty { get { lock (gate) return dirty; } }

    public override void SetInt(string key, int value) { lock (gate) { base.SetInt(key, value); dirty = true; } }
    public override void SetFloat(string key, float value) { lock (gate) { base.SetFloat(key, value); dirty = true; } }
    public override void SetString(string key, string value) { lock (gate) { base.SetString(key, value); dirty = true; } }
    public override void DeleteKey(string key) { lock (gate) { dirty |= values.Remove(key); } }
    public override void DeleteAll() { lock (gate) { dirty |= values.Count > 0; values.Clear(); } }

    public override void Save()
    {
        lock (gate)
        {
            if (!dirty && File.Exists(FilePath))
                return;
            byte[] bytes = Serialize(values);
            string temp = FilePath + ".tmp";
            try
            {
                using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // A full disk should not also keep half a copy.
                TryDelete(temp);
                throw;
            }
            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            FlushFolder(Path.GetDirectoryName(FilePath)!);
            dirty = false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning<FilePrefsStore>($"cannot remove {path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (IOException e)
        {
            LoadProblem = $"{FileName} could not be read ({e.Message}); this session starts from defaults";
            Log.Warning<FilePrefsStore>($"cannot read {FilePath}: {e.Message}; starting from defaults");
            return;
        }
        if (TryParse(bytes, values, out string problem))
            return;
        // Every record that still reads is kept; the damaged file itself is kept aside for the player.
        int kept = Salvage(bytes, values);
        dirty = true;
        QuarantinedPath = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, QuarantinedPath, overwrite: false);
            LoadProblem = $"{FileName} was damaged ({problem}): kept {kept} setting(s) that could still be read; the damaged file is now {Path.GetFileName(QuarantinedPath)}";
            Log.Warning<FilePrefsStore>($"{FilePath} is damaged ({problem}); kept {kept} readable record(s) and moved it to {QuarantinedPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuarantinedPath = null;
            LoadProblem = $"{FileName} was damaged ({problem}): kept {kept} setting(s) that could still be read; the damaged file could not be moved aside";
            Log.Warning<FilePrefsStore>($"{FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); kept {kept} readable record(s)");
        }
    }

    /// <summary>What went wrong with the file on load, told to the player; null when it read back whole.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The whole, well-formed record lines of a damaged file (a cut-off last line is not whole); how many.</summary>
    internal static int Salvage(byte[] bytes, Dictionary<string, object> into)
    {
        into.Clear();
        string text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
        int start = text.StartsWith(Header + "\n", StringComparison.Ordinal) ? Header.Length + 1 : 0;
        int lastNewline = text.LastIndexOf('\n');
        if (lastNewline < start)
            return 0;
        foreach (string line in text[start..lastNewline].Split('\n'))
        {
            if (TryParseRecord(line, out string key, out object value))
                into[key] = value;
        }
        return into.Count;
    }

    /// <summary>What the file in <paramref name="folder"/> holds, read without moving or writing anything (for a copy that must not write).</summary>
    public static Dictionary<string, object> ReadOnly(string folder, out string? problem)
    {
        var values = new Dictionary<string, object>();
        problem = null;
        string path = Path.Combine(folder, FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{FileName} could not be read ({e.Message})";
            return values;
        }
        if (!TryParse(bytes, values, out string why))
        {
            int kept = Salvage(bytes, values);
            problem = $"{FileName} is damaged ({why}): kept {kept} setting(s) that could still be read";
        }
        return values;
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, object> entries)
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    body.Append("i ").Append(Encode(key)).Append(' ').Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                case float f:
                    body.Append("f ").Append(Encode(key)).Append(' ').Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                case string s:
                    body.Append("s ").Append(Encode(key)).Append(' ').Append(Encode(s));
                    break;
                default:
                    continue;
            }
            body.Append('\n');
        }
        byte[] head = Encoding.UTF8.GetBytes(body.ToString());
        string trailer = $"end {entries.Count} {Convert.ToHexStringLower(SHA256.HashData(head))}\n";
        return [.. head, .. Encoding.UTF8.GetBytes(trailer)];
    }

    internal static bool TryParse(byte[] bytes, Dictionary<string, object> into, out string problem)
    {
        into.Clear();
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "not UTF-8 text";
            return false;
        }
        int endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal) || endAt < 0 || !text.EndsWith('\n'))
        {
            problem = "missing header or end line";
            return false;
        }
        string[] trailer = text[(endAt + 1)..].TrimEnd('\n').Split(' ');
        byte[] head = Encoding.UTF8.GetBytes(text[..(endAt + 1)]);
        if (trailer.Length != 3 || !string.Equals(trailer[2], Convert.ToHexStringLower(SHA256.HashData(head)), StringComparison.Ordinal))
        {
            problem = "checksum mismatch";
            return false;
        }
        // With no records the end line follows the header at once: the body is empty, not a reversed range.
        string[] lines = text[(Header.Length + 1)..(endAt + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (string line in lines)
        {
            if (!TryParseRecord(line, out string key, out object value))
            {
                problem = "malformed record";
                return false;
            }
            into[key] = value;
        }
        if (!int.TryParse(trailer[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != into.Count)
        {
            problem = "record count mismatch";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryParseRecord(string line, out string key, out object value)
    {
        value = 0;
        string[] parts = line.Split(' ');
        if (parts.Length != 3 || !TryDecode(parts[1], out key))
        {
            key = "";
            return false;
        }
        switch (parts[0])
        {
            case "i" when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                value = i;
                return true;
            case "f" when parts[2].Length == 8 && int.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits):
                value = BitConverter.Int32BitsToSingle(bits);
                return true;
            case "s" when TryDecode(parts[2], out string s):
                value = s;
                return true;
            default:
                return false;
        }
    }

    // Raw code units rather than Encoding.Unicode, which would replace lone surrogates.
    private static string Encode(string s)
    {
        var bytes = new byte[s.Length * 2];
        for (int i = 0; i < s.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), s[i]);
        return Convert.ToBase64String(bytes);
    }

    private static bool TryDecode(string s, out string value)
    {
        value = "";
        var buffer = new byte[s.Length];
        if (!Convert.TryFromBase64String(s, buffer, out int written) || written % 2 != 0)
            return false;
        var chars = new char[written / 2];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(i * 2));
        value = new string(chars);
        return true;
    }
}
