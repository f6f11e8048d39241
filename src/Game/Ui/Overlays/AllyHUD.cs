using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the feedback work fills it in.
public sealed class AllyHUD : Behaviour
{
    // requested by ui-core: the debug display switches its console commands flip (shared with power-up overlays).
    public static bool UA_ShowLevel = true, UA_ShowHealthBar = true, UA_ShowBigLevel;
}
