/// <summary>How a rewarded video ended.</summary>
public enum AdCompleteStatus
{
    NONE = 0,
    SUCCESS = 1,
    FAIL = 2,
    ESCAPE = 3,
}
