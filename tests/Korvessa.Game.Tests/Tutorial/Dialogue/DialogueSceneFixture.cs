using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// The game scene without its tutorial (no step starts a dialogue of its own), a dialogue written in the test
/// and a finger that taps once.
/// </summary>
public abstract class DialogueSceneFixture : GameSceneFixture
{
    // Over the board, away from every widget.
    protected static readonly Vector2 BoardPoint = new(270f, 600f);

    protected DialogueSceneFixture()
    {
        // The scene has no tutorial of its own: a test that wants one starts it on a fresh save.
        PlaysTutorial = true;
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s =>
        {
            MainScene.Build(s, Settings);
            EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<TutorialManager>()?.sceneObject);
        });
    }

    protected DialogueManager Dialogues => DialogueManager.Instance!;

    protected UIController Ui => UIController.Instance!;

    protected static DialogueLineDefinition Line(string character, string animation, DialogueLineDefinition.Side side, params string[] sentences) =>
        new(character, animation, side, [.. sentences]);

    protected static Dialogue Talk(params DialogueLineDefinition[] lines) => new("Test", [.. lines]);

    protected static DialogueLineDefinition.Side Left => DialogueLineDefinition.Side.Left;

    protected static DialogueLineDefinition.Side Right => DialogueLineDefinition.Side.Right;

    /// <summary>The game started, one more frame so every widget has started.</summary>
    protected void StartScene()
    {
        StartGame();
        EngineLoop.Step(Frame);
    }

    /// <summary>Starts the dialogue and steps past its arrival.</summary>
    protected void StartAndArrive(Dialogue dialogue, Action? onClose = null)
    {
        Dialogues.StartDialogue(dialogue, onClose);
        Step(DialogueManager.ArrivalSeconds + 0.01f);
    }

    /// <summary>A press and release over the board: the press shows in the first frame.</summary>
    protected static void Tap()
    {
        Input.SetPointer(BoardPoint, true);
        EngineLoop.Step(0.02f);
        Input.SetPointer(BoardPoint, false);
        EngineLoop.Step(0.02f);
    }

    protected static void Step(float seconds)
    {
        for (var left = seconds; left > 1e-5f; left -= 0.05f) EngineLoop.Step(MathF.Min(0.05f, left));
    }

    /// <summary>A tutorial in the scene that lasts until an end event nothing triggers, with no step of its own.</summary>
    protected static void StartEndlessTutorial()
    {
        var tutorial = new SceneObject("Tutorial").AddComponent<TutorialManager>();
        EngineLoop.Step(Frame);
        tutorial.TutoEvents.Clear();
        tutorial.EndTutoEvent = "NeverReached";
    }
}
