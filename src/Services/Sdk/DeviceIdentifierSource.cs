using System.Security.Cryptography;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// The desktop's unique device identifier: a hash of the machine id (never the id itself), else a
/// random id kept in the preference store.
/// </summary>
public static class DeviceIdentifierSource
{
    private const string StoredKey = "KorvessaDeviceIdentifier";
    private static string? _identifier;

    public static string UniqueIdentifier => _identifier ??= FromMachineId() ?? Stored();

    private static string? FromMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var text = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
                if (text.Length > 0) return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("korvessa:" + text)))[..32];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall through to the stored id.
            }
        }

        return null;
    }

    private static string Stored()
    {
        var stored = PreferenceStore.GetString(StoredKey);
        if (stored.Length > 0) return stored;
        stored = Guid.NewGuid().ToString("N");
        PreferenceStore.SetString(StoredKey, stored);
        return stored;
    }
}
