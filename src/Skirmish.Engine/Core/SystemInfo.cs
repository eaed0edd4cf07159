using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Engine;

public enum GraphicsDeviceType { Null, OpenGLCore, OpenGLES3, Vulkan, Direct3D11, Metal }

/// <summary>Facts about the machine. The window backend sets the graphics device; headless runs report <see cref="GraphicsDeviceType.Null"/>.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    public static GraphicsDeviceType graphicsDeviceType { get => World.Current.settings.graphicsDeviceType; set => World.Current.settings.graphicsDeviceType = value; }

    public static string operatingSystem => Environment.OSVersion.ToString();

    public static int processorCount => Environment.ProcessorCount;

    public const string unsupportedIdentifier = "n/a";

    /// <summary>
    /// A stable id for this install: a hash of the OS machine id (never the raw id), or else a
    /// random id kept in the data folder.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get => deviceId ??= ComputeDeviceId();
        set => deviceId = value;
    }

    private static string ComputeDeviceId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    string raw = File.ReadAllText(path).Trim();
                    if (raw.Length > 0)
                        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("skirmish-device:" + raw)))[..40];
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        try
        {
            string file = Path.Combine(Application.persistentDataPath, "device-id");
            if (File.Exists(file))
            {
                string saved = File.ReadAllText(file).Trim();
                if (saved.Length > 0)
                    return saved;
            }
            string fresh = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Application.persistentDataPath);
            File.WriteAllText(file, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SystemInfo] Cannot keep a device id: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }
}
