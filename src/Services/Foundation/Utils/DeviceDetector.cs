using Korvessa.Engine;

namespace Velgor.Utils;

/// <summary>Phone or tablet, by the physical screen diagonal (above 6.5 inches is a tablet).</summary>
public static class DeviceDetector
{
    public enum DEVICE_TYPE
    {
        UNKNOWN = 0,
        PHONE = 1,
        TABLET = 2,
        IN_EDITOR = 3,
    }

    public static DEVICE_TYPE active_device = DEVICE_TYPE.UNKNOWN;

    static DeviceDetector()
    {
        EngineLoop.AddResetHandler(() => active_device = DEVICE_TYPE.UNKNOWN);
    }

    public static DEVICE_TYPE GetAndroidDeviceType()
    {
        if (active_device != DEVICE_TYPE.UNKNOWN) return active_device;
        active_device = Classify(Screen.width, Screen.height, Screen.dpi);
        return active_device;
    }

    public static DEVICE_TYPE GetDeviceType() => active_device != DEVICE_TYPE.UNKNOWN ? active_device : GetAndroidDeviceType();

    public static DEVICE_TYPE GetDeviceTypeWithoutEditor() => GetDeviceType();

    /// <summary>The rule itself; a density of 0 makes the diagonal infinite, so a tablet.</summary>
    public static DEVICE_TYPE Classify(int widthPixels, int heightPixels, float dpi)
    {
        var width = widthPixels / dpi;
        var height = heightPixels / dpi;
        var diagonal = MathF.Sqrt(width * width + height * height);
        return diagonal > 6.5f ? DEVICE_TYPE.TABLET : DEVICE_TYPE.PHONE;
    }
}
