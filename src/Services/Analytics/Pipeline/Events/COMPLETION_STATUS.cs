/*
 * States how a game ended; ArcadeGameEvents.EndGame sends the member's name as text, so renaming a
 * member changes the data sent.
 */
namespace Velgor.Analytics;

public enum COMPLETION_STATUS
{
    FAIL = 0,
    COMPLETE = 1,
}
