/*
 * Checks how the dialogue's speaker is staged: a character model stands in a booth, a camera films
 * it into a texture, and the dialogue panel shows that texture as an image. The tests start a
 * dialogue through the fixture, tap through its lines and compare the model, its animation, its
 * turn and the image's position after each change. Timing matters, because a tap does different
 * things while a sentence is typing and once it is whole, and the image needs time to finish its
 * slide.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class DialogueBoothTests : DialogueSceneFixture
{
    private DialogueBooth Booth => Dialogues.DialogueBooth!;

    /// <summary>
    /// The image in the panel is what slides and mirrors; the model stays under CharacterSpot,
    /// which turns.
    /// </summary>
    private RectTransform Image => Dialogues.CharacterImage!.rectTransform;

    /// <summary>
    /// Null when no character stands in the booth or it has no animator, so comparing it with a
    /// state name fails instead of throwing.
    /// </summary>
    private string? State => Booth.CurrentCharacter?.GetComponentInChildren<Animator>(true)?.GetCurrentStateInfo(0).name;

    /// <summary>
    /// Moves on by one single-sentence line whether or not the current sentence is whole. If it is
    /// still typing, the first tap completes it and the second advances; if it is whole, the first
    /// tap advances and the second completes the new sentence. The 0.3 s then lets the image finish
    /// its slide.
    /// </summary>
    private void Next()
    {
        Tap();
        Tap();
        Step(0.3f);
    }

    [Fact]
    public void The_speaker_stands_on_the_booth_layer_filmed_into_the_dialogue_image_at_the_designed_place()
    {
        StartScene();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "Hello")));
        Step(0.3f);

        var character = Booth.CurrentCharacter!;
        Assert.Equal("Sergeant", character.name);
        Assert.Same(Booth.CharacterSpot, character.transform.parent);
        Assert.All(character.GetComponentsInChildren<Transform>(true), t => Assert.Equal(BoothBase.PHOTOBOOTH_LAYER_INT, t.sceneObject.layer));
        Assert.Same(Dialogues.CharacterTexture, Booth.BoothCamera!.targetTexture);
        Assert.Same(Dialogues.CharacterTexture, Dialogues.CharacterImage!.texture);
        Assert.Equal(BoothBase.BoothLayerMask, Booth.BoothCamera.cullingMask);
        // A point one unit above the character's origin has to fall near the middle of the
        // picture, where viewport coordinates run from 0 to 1 across the view.
        var view = Booth.BoothCamera.WorldToViewportPoint(character.transform.position + new Vector3(0f, 1f, 0f));
        Assert.InRange(view.X, 0.4f, 0.6f);
        Assert.InRange(view.Y, 0.3f, 0.7f);
        Assert.Equal(Dialogues.CharacterImageDesignedPosition, Image.anchoredPosition);
        Assert.Equal("Idle", State);
        // No popup booth can stand where the speaker does.
        Assert.All(Enumerable.Range(0, BoothManager.BoothPlaces), i =>
            Assert.True(Vector3.Distance(BoothStages.Origin + new Vector3(i * BoothManager.BoothSpacing, 0f, 0f), Booth.transform.position) >= 2f * BoothManager.BoothSpacing));
    }

    [Fact]
    public void Each_line_changes_only_what_differs_from_the_last_one()
    {
        StartScene();
        StartAndArrive(Talk(
            Line("Sergeant", "Idle", Left, "One"),
            Line("Sergeant", "Talk", Left, "Two"),
            Line("Engineer", "Talk", Left, "Three"),
            Line("Engineer", "Point", Right, "Four")));
        Step(0.3f);
        var sergeant = Booth.CurrentCharacter;
        var home = Dialogues.CharacterImageDesignedPosition;

        Next(); // same speaker and side, new animation: only the animation fades over
        Assert.Same(sergeant, Booth.CurrentCharacter);
        Assert.Equal("Talk", State);
        Assert.Equal(home, Image.anchoredPosition);

        // Next left "Two" whole, so this tap already brings the engineer and the following one
        // completes "Three".
        Tap();
        Tap(); // a new speaker on the same side slides in from below and ends at the same place
        // Just the taps' short frames have passed since the change, so the image is still on its
        // way up.
        Assert.True(Image.anchoredPosition.Y < home.Y);
        Step(0.3f);
        var engineer = Booth.CurrentCharacter!;
        Assert.Equal("Engineer", engineer.name);
        // The variable keeps its reference after the object is destroyed, so the engine is asked
        // whether it still exists.
        Assert.False(EngineObject.Exists(sergeant));
        Assert.Single(Booth.CharacterSpot!);
        Assert.Equal(home, Image.anchoredPosition);
        // Euler angles read back in the 0 to 360 range: a turn of -20 degrees reads as 340, and
        // 340 - 360 gives -20 again.
        Assert.Equal(-Dialogues.CharacterAngle, Booth.CharacterSpot!.localRotation.eulerAngles.Y - 360f, 2);

        Tap(); // the same speaker on the other side: the image mirrors at once and the spot turns the other way
        Assert.Same(engineer, Booth.CurrentCharacter);
        Assert.Equal(new Vector2(-home.X, home.Y), Image.anchoredPosition);
        Assert.Equal(Dialogues.CharacterAngle, Booth.CharacterSpot.localRotation.eulerAngles.Y, 2);
        Assert.Equal("Point", State);
    }

    [Fact]
    public void A_speaker_or_side_changed_or_a_dialogue_closed_while_the_image_slides_in_leaves_it_at_its_sides_place()
    {
        StartScene();
        var home = Dialogues.CharacterImageDesignedPosition;
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "One"), Line("Engineer", "Talk", Left, "Two")));
        // A quick double tap while the sergeant still slides in: the engineer slides in next, and closing
        // cuts his slide short.
        Tap();
        Tap();
        // The first two taps completed "One" and brought the engineer; these two complete "Two"
        // and close the dialogue, all within a few frames.
        Tap();
        Tap();
        Assert.False(Dialogues.ShowingDialogue);
        Step(0.5f);

        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "Again"), Line("Sergeant", "Point", Right, "Over here")));
        // The same speaker turning to the other side while still sliding in ends on that side.
        Tap();
        Tap();
        Step(0.5f);
        // The expected place is exact, so any offset left by the slides that were cut short, in
        // this dialogue or the one before, would show here.
        Assert.Equal(new Vector2(-home.X, home.Y), Image.anchoredPosition);
    }

    [Fact]
    public void An_unknown_speaker_is_logged_and_the_last_character_stays()
    {
        StartScene();
        StartAndArrive(Talk(Line("Sergeant", "Idle", Left, "One"), Line("Ghost", "Idle", Left, "Boo")));
        var sergeant = Booth.CurrentCharacter;
        // Capturing starts after the sergeant's line, so the single expected error belongs to the
        // unknown speaker.
        using var log = Log.Capture();
        Next();
        Assert.Equal(["Ghost is not a valid ID"], log.At(LogLevel.Error));
        Assert.Same(sergeant, Booth.CurrentCharacter);
        // The name text follows the line even though the model could not.
        Assert.Equal("Ghost", Dialogues.CharacterNameText!.text);
    }

    [Fact]
    public void Closing_takes_the_character_away_and_the_next_dialogue_brings_it_back()
    {
        StartScene();
        StartAndArrive(Talk(Line("Sergeant", "Salute", Left, "Bye")));
        var first = Booth.CurrentCharacter;
        Tap();
        Tap();
        EngineLoop.Step(Frame);
        Assert.False(EngineObject.Exists(first));
        Assert.Empty(Booth.CharacterSpot!);

        StartAndArrive(Talk(Line("Sergeant", "Salute", Left, "Again")));
        Assert.Equal("Sergeant", Booth.CurrentCharacter!.name);
        Assert.Equal("Salute", State);
    }

    [Theory]
    [InlineData("Sergeant")]
    [InlineData("Engineer")]
    public void Each_character_plays_the_four_dialogue_poses(string id)
    {
        StartScene();
        var template = Controller.GetPNJPrefabByID(id)!;
        Assert.Equal(id, template.name);
        // Works on a copy, so posing the arm does not touch the template.
        var character = template.Instantiate();
        var animator = character.GetComponentInChildren<Animator>(true)!;
        Assert.All(new[] { "Idle", "Talk", "Point", "Salute" }, state => Assert.True(animator.HasState(0, state)));
        var arm = character.GetComponentInChildren<CharacterRig>()!.Get(CharacterPart.RightArm)!;
        var rest = arm.localRotation;
        animator.Play("Salute", 0);
        Step(1f);
        // The dot product of two rotations is the cosine of half the angle between them, and its
        // sign carries no meaning because q and -q are the same rotation. Staying between -0.9 and
        // 0.9 means the arm turned by more than about 51 degrees.
        Assert.True(Quaternion.Dot(rest, arm.localRotation) is < 0.9f and > -0.9f);
        // Ids are matched with case, and an unknown one gives null.
        Assert.Null(Controller.GetPNJPrefabByID("sergeant"));
    }
}
