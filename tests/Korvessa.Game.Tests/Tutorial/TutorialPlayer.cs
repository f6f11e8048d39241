using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// A new player with a mouse: reads dialogues to the end, follows the hint hand (taps where it taps, drags
/// where it drags) and, when nothing guides, does what the screen invites: picks up loot, merges equal
/// soldiers, sends soldiers to the front and taps through chests. Every act is a press of the engine's
/// pointer at a screen point; the game's state is only looked at.
/// </summary>
public sealed class TutorialPlayer(float frame)
{
    private const int DragSteps = 6;

    private readonly List<string> _trace = [];
    private string _lastAct = "", _lastLine = "";
    private int _repeats;
    private readonly Dictionary<Loot, int> _lootTries = [];
    private string _lastPopups = "";
    private int _tapsOnSamePopups;

    /// <summary>What the player did, last acts last: the story of a walk-through that got stuck.</summary>
    public IReadOnlyList<string> Trace => _trace;

    private static GameController Game => GameController.Instance!;

    private static UIController Ui => UIController.Instance!;

    private static BattleField Board => Game.CurrentBattleField!;

    private static Camera Cam => CameraRig.Instance!.Camera!;

    /// <summary>Plays one act (or waits a frame when there is nothing to do).</summary>
    public void Act()
    {
        if (DialogueManager.Instance is { ShowingDialogue: true } dialogue)
        {
            if (dialogue.InArrival) Step();
            else Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.3f), "dialogue " + dialogue.CurrentDialogue?.DialogueID);
            return;
        }

        if (Game.IsLevelEndUnderWay && !Ui.IsPopupOpened)
        {
            Step();
            return;
        }

        var save = Game.GetSave()!;
        if (Ui.IsPopupOpened)
        {
            // The hand is followed on a screen only where it points at one of that screen's buttons.
            if (HandOnOpenPopup() && FollowHand()) return;
            if (Ui.PopUpChestPresentation is { IsOpened: true, CollectButtonBG: { } collect } && collect.sceneObject.activeInHierarchy)
            {
                Tap(Centre(collect.sceneObject), "collect chest");
                Wait(0.3f);
                return;
            }

            var open = string.Join(",", OpenPopups());
            _tapsOnSamePopups = open == _lastPopups ? _tapsOnSamePopups + 1 : 0;
            _lastPopups = open;
            // Chests, unlocks and the level's end take a tap anywhere: off the board's left edge nothing else answers.
            // A screen that stays after a few of those is closed by its cross.
            if (_tapsOnSamePopups >= 4 && CloseButton() is { } close) Tap(close, "close " + open);
            else Tap(new Vector2(Screen.width * 0.03f, Screen.height * 0.31f), "popup " + open);
            Wait(0.3f);
            return;
        }

        if (save.HandSetByTuto && FollowHand()) return;
        if (!Restricted && (CollectLoot() || Merge() || SendToFront() || FaceTheEnemy())) return;
        if (FollowHand()) return;
        Step();
    }

    private static bool HandOnOpenPopup()
    {
        if (Ui.TutoHand2D is not { IsVisible: true } hand) return false;
        for (var t = EventSystem.Raycast(hand.ScreenPosition)?.transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<Button>() is null) continue;
            for (var p = t; p is not null; p = p.parent)
            {
                if (p.GetComponent<PopUp>() is { IsOpened: true }) return true;
            }

            return false;
        }

        return false;
    }

    private static Vector2 Centre(SceneObject o) => RectTransformUtility.ScreenRect(UIObjects.RectTransformOf(o)).center;

    // The cross of the open screen drawn last (the one on top).
    private static Vector2? CloseButton()
    {
        foreach (var popup in Ui.PopUpRoot!.GetComponentsInChildren<PopUp>(true).Where(p => p && p.IsOpened).Reverse())
        {
            var cross = popup.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.sceneObject.name == "CloseButton" && b.sceneObject.activeInHierarchy);
            if (cross is not null) return Centre(cross.sceneObject);
        }

        return null;
    }

    private static IEnumerable<string> OpenPopups() =>
        Ui.PopUpRoot!.GetComponentsInChildren<PopUp>(true).Where(p => p && p.IsOpened).Select(p => p.GetType().Name);

    // While a step holds the board the player only does what the hand shows.
    private static bool Restricted => Game.CurrentLevelSave is { } level && (level.PlayerMovesLocked || level.ForcedSlots.Count > 0);

    private bool FollowHand()
    {
        if (Ui.TutoHand2D is not { IsVisible: true } hand) return false;
        if (hand.HandIntent == TutoHand2D.Intent.Tap)
        {
            Tap(hand.ScreenPosition, "hand tap");
            Wait(0.2f);
            return true;
        }

        if (hand.HandIntent != TutoHand2D.Intent.Hold) return false;
        // A drag is shown in a loop: watch it from its press to its release, then do the same.
        var guard = 0;
        while (hand.CurrentClip != TutoHand2D.HandDownClip && guard++ < 100) Step();
        Step();
        var from = hand.ScreenPosition;
        guard = 0;
        while (hand.CurrentClip != TutoHand2D.HandUpClip && guard++ < 100) Step();
        var to = hand.ScreenPosition;
        Drag(from, to, "hand drag");
        Wait(0.2f);
        return true;
    }

    private bool CollectLoot()
    {
        foreach (var loot in Board.GetComponentsInChildren<Loot>(false))
        {
            if (!loot || loot.Clicked || loot.Save is null || !Landed(loot)) continue;
            if (ScreenOf(loot.transform.position) is not { } at) continue;
            // A loot under a widget takes no tap: after a few tries the player leaves it.
            var tries = _lootTries.GetValueOrDefault(loot) + 1;
            _lootTries[loot] = tries;
            if (tries > 3) continue;
            Tap(at, "loot " + loot.Reward?.Type);
            Wait(0.3f);
            return true;
        }

        return false;
    }

    // A loot still flying in from the van is left until it lands, as a player waits for it.
    private static bool Landed(Loot loot) =>
        Vector3.Distance(loot.transform.position, new Vector3(loot.Save!.X, 0f, loot.Save.Z)) < 0.05f;

    private bool Merge()
    {
        var soldiers = Board.Allies.Where(a => a && a.Save is not null).ToList();
        foreach (var group in soldiers.GroupBy(s => s.Save!.MergeLevel))
        {
            var pair = group.OrderByDescending(s => s.Save!.Z).Take(2).ToList();
            if (pair.Count < 2) continue;
            Drag(pair[1], pair[0], "merge " + group.Key);
            return true;
        }

        return false;
    }

    private bool SendToFront()
    {
        var soldier = Board.Allies.FirstOrDefault(a => a && a.Save is not null && a.Save.Z < Board.AllyFrontMinZ);
        if (soldier is null) return false;
        var target = FreeFrontSlot();
        if (target is null) return false;
        Drag(soldier, target.X, target.Z, "to front");
        return true;
    }

    // The strongest soldier goes where something is left to shoot, as the highlighted cells invite.
    private bool FaceTheEnemy()
    {
        var columns = TargetColumns();
        if (columns.Count == 0) return false;
        var strongest = Board.Allies.Where(a => a && a.Save is not null).OrderByDescending(a => a.Save!.MergeLevel).FirstOrDefault();
        if (strongest is null || columns.Contains(strongest.Save!.X)) return false;
        for (var z = (int)Board.AllyFrontMaxZ - 1; z >= (int)Board.AllyFrontMinZ; z--)
        {
            foreach (var x in columns)
            {
                var slot = Board.GetSlotAtPosition(x, z);
                if (slot is null || slot.IsOnDropZone || slot.UsedByVan) continue;
                // A free cell, or a weaker soldier there, who swaps places.
                if (slot.IsFree || slot.Item is PlayerUnit { Save: not null } other && other.Save.MergeLevel != strongest.Save.MergeLevel)
                {
                    Drag(strongest, x, z, "face the enemy");
                    return true;
                }
            }
        }

        return false;
    }

    private static HashSet<int> TargetColumns() =>
        Board.SectionEnemies.Where(e => e && !e.IsDead() && e.Type is not (EnemyType.Unbreakable or EnemyType.PassThrough))
            .SelectMany(e => Enumerable.Range((int)MathF.Round(e.transform.position.X - (e.GridSizeX - 1) / 2f), e.GridSizeX)).ToHashSet();

    // The front row first, columns with enemies first.
    private static Slot? FreeFrontSlot()
    {
        var columns = TargetColumns();
        for (var z = (int)Board.AllyFrontMaxZ - 1; z >= (int)Board.AllyFrontMinZ; z--)
        {
            foreach (var x in Enumerable.Range(0, BattleField.BFCOLUMNS).OrderBy(x => columns.Contains(x) ? 0 : 1))
            {
                if (Board.GetSlotAtPosition(x, z) is { IsFree: true } slot) return slot;
            }
        }

        return null;
    }

    private void Drag(PlayerUnit from, PlayerUnit onto, string what) => Drag(from, onto.Save!.X, onto.Save.Z, what);

    private void Drag(PlayerUnit from, int x, int z, string what)
    {
        if (ScreenOf(from.transform.position) is not { } start || ScreenOf(new Vector3(x, 0f, z)) is not { } end) return;
        Drag(start, end, what);
        Wait(0.3f);
    }

    private static Vector2? ScreenOf(Vector3 world)
    {
        var p = Cam.WorldToScreenPoint(world);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > Screen.width || p.Y > Screen.height) return null;
        return new Vector2(p.X, p.Y);
    }

    private void Tap(Vector2 at, string what)
    {
        Note(what, at);
        Input.SetPointer(at, true);
        Step();
        Input.SetPointer(at, false);
        Step();
    }

    private void Drag(Vector2 from, Vector2 to, string what)
    {
        Note(what, from, to);
        Input.SetPointer(from, true);
        Step();
        for (var i = 1; i <= DragSteps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)DragSteps), true);
            Step();
        }

        for (var i = 0; i < 3; i++) Step();
        Input.SetPointer(to, false);
        Step();
    }

    private void Note(string what, params Vector2[] at)
    {
        var level = Game.CurrentProgressionSave?.CurrentLevel ?? 0;
        var act = $"L{level} {what} at {string.Join(" -> ", at.Select(p => $"({p.X:0},{p.Y:0})"))}";
        // A repeated act is counted, not listed again: a stuck walk-through shows what it kept doing.
        if (_trace.Count > 0 && _lastAct == act)
        {
            _repeats++;
            _trace[^1] = _lastLine + " x" + _repeats;
            return;
        }

        _lastAct = act;
        _repeats = 1;
        _lastLine = $"{Time.time,7:0.0}s {act}";
        _trace.Add(_lastLine);
    }

    public void Wait(float seconds)
    {
        var end = Time.time + seconds;
        while (Time.time < end) Step();
    }

    private void Step() => EngineLoop.Step(frame);
}
