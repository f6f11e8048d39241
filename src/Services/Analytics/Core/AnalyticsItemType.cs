/*
 * Tells what an analytics item carries; zero marks a cleared or unfilled one.
 */
namespace Velgor.Analytics;

public enum AnalyticsItemType
{
    UNDEFINED = 0,
    EVENT = 1,
    USER_PROPERTY = 2,
    TRANSACTION = 3,
}
