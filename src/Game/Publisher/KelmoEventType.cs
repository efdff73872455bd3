namespace SwoleSprint.Game;

/// <summary>The three level moments that reach the publisher's services.</summary>
public enum KelmoEventType
{
    Start = 0,
    Win = 1,
    Fail = 2,
}
