namespace DispatchDesk.Platform.Ads;

/// <summary>The public-safety messages the stand-in network's overlay shows in place of advertising, in turn.</summary>
internal static class SafetyMessages
{
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Test your smoke alarms once a month.",
        "In an emergency, call for help and give your location first.",
        "First aid: press firmly on heavy bleeding and keep pressing.",
        "Keep exits and corridors clear.",
        "Know two ways out of every room.",
        "Stay on the line: the call-taker may have instructions for you.",
        "Never leave cooking unattended.",
        "Pull over and stop for vehicles with flashing lights.",
    };
}
