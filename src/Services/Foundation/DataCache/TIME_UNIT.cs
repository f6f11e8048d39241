namespace Velgor.DataCacheLocalNS;

/// <summary>Length of one unit in milliseconds.</summary>
public enum TIME_UNIT : long
{
    Milliseconds = 1,
    Seconds = 1000,
    Minutes = 60000,
    Hours = 3600000,
    Days = 86400000,
    Months = 2592000000,
}
