namespace Korvessa.Game.Tests;

/// <summary>Small tutorials built in tests: steps by id, ending with the last one unless told.</summary>
public static class TutoSteps
{
    /// <summary>A tutorial of one step, its end event.</summary>
    public static TutorialData EndingWith(string endEvent) => Of(endEvent, [Step(endEvent)]);

    public static TutorialData Of(string? endEvent, params TutoEvent[] steps) => new() { EndTutoEvent = endEvent, TutoEvents = [.. steps] };

    /// <summary>Steps without dialogue or callbacks, ending with the last id.</summary>
    public static TutorialData Ids(params string[] ids) => Of(ids[^1], [.. ids.Select(id => Step(id))]);

    public static TutoEvent Step(string id, string dialogue = "", CameraShot? shot = null, params TutoCallbackEntry[] callbacks)
    {
        var list = new TutoCallback();
        list.AddRange(callbacks);
        return new TutoEvent { EventID = id, DialogueID = dialogue, CameraShot = shot, TutoCallback = list };
    }
}
