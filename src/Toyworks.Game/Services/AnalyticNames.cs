namespace Toyworks.Game.Services;

/// <summary>Event names shared by several features; the rest are named where they are logged.</summary>
public static class AnalyticEvent
{
    public const string startLevel = "StartLevel";
    public const string rateAction = "RateAction";
}

/// <summary>Parameter names shared by several features.</summary>
public static class AnalyticParam
{
    public const string level = "Level";
    public const string result = "RateResult";
}

/// <summary>User-property names; they are prefixed like event names when set.</summary>
public static class UserProperties
{
    public const string playTime = "PlayTime";
    public const string gameVersion = "AppVersion";
    public const string lastTimeLogin = "LastTimeLogin";
}
