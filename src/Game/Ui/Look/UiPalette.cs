using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The game screen's colours: one warm military palette shared by every widget drawn in code.</summary>
public static class UiPalette
{
    public static readonly Color Ink = new(0.09f, 0.07f, 0.06f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color PanelFill = new(0.16f, 0.19f, 0.26f, 0.96f);
    public static readonly Color PanelEdge = new(0.95f, 0.78f, 0.33f);
    public static readonly Color PanelInner = new(0.23f, 0.27f, 0.36f);
    public static readonly Color Pill = new(0.05f, 0.06f, 0.1f, 0.66f);
    public static readonly Color TextLight = new(1f, 0.98f, 0.93f);
    public static readonly Color TextMuted = new(0.78f, 0.8f, 0.86f);
    public static readonly Color Title = new(1f, 0.86f, 0.4f);
    public static readonly Color Warning = new(0.86f, 0.18f, 0.19f);
    public static readonly Color Badge = new(0.9f, 0.16f, 0.16f);
    public static readonly Color LockedShade = new(0.08f, 0.08f, 0.12f, 0.62f);
    public static readonly Color TopGradient = new(0.04f, 0.05f, 0.1f, 0.55f);
}
