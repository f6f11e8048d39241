namespace Korvessa.Engine;

/// <summary>Steps the running routines: the frame stage after Update, the end-of-frame stage after LateUpdate.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> _frameRoutines = [];
    private static readonly List<Routine> _endOfFrameRoutines = [];

    public static void Start(Routine routine)
    {
        routine.Advance();
        Place(routine);
    }

    public static void RunFrameStage() => Run(_frameRoutines, Routine.Stage.Frame);

    public static void RunEndOfFrameStage() => Run(_endOfFrameRoutines, Routine.Stage.EndOfFrame);

    public static void Reset()
    {
        _frameRoutines.Clear();
        _endOfFrameRoutines.Clear();
    }

    private static void Place(Routine routine)
    {
        if (routine.stage == Routine.Stage.Frame) _frameRoutines.Add(routine);
        else if (routine.stage == Routine.Stage.EndOfFrame) _endOfFrameRoutines.Add(routine);
    }

    private static void Run(List<Routine> list, Routine.Stage stage)
    {
        // Routines that move to the other stage go to its list; those added while walking wait for the next pass.
        int count = list.Count, write = 0;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (r.stage == stage && (stage == Routine.Stage.EndOfFrame ? !r.OwnerGone() : r.Ready())) r.Advance();
            if (r.stage == stage) list[write++] = r;
            else if (r.stage != Routine.Stage.Done) (stage == Routine.Stage.Frame ? _endOfFrameRoutines : _frameRoutines).Add(r);
        }

        for (int i = count; i < list.Count; i++) list[write++] = list[i];
        list.RemoveRange(write, list.Count - write);
    }
}
