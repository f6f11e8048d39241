/*
 * Turns engine callbacks into text entries, so a test can check the order of calls across several
 * objects by comparing one list. The list is static and outlives the objects, and nothing here
 * empties it, so a test has to clear it.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

/// <summary>Records every lifecycle call as "name.Callback" into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// Read at each call, so the name must still be readable during OnDestroy.
    /// </summary>
    public string Label => sceneObject.name;

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void Update() => Journal.Add($"{Label}.Update");
    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
    /// <summary>
    /// The flag is written as True or False.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause:{paused}");
    protected override void OnApplicationFocus(bool focused) => Journal.Add($"{Label}.Focus:{focused}");
    protected override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");
}
