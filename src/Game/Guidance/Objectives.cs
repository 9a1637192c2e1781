namespace DispatchDesk.Game.Guidance;

/// <summary>What the objective banner asks, step by step: the tutorial's steps, the start of a new shift and the way
/// out at a day's end, each said as a player at a desktop does it and naming the control by its caption. An
/// instruction with a second line keeps to one line of the banner. Stateless.</summary>
public static class Objectives
{
    public const string Look = "Drag with the mouse to look around.";
    public const string WalkToRing = "Walk to the glowing ring: drag the joystick with the mouse.";
    public const string Sit = "Click SIT to sit down and start your shift.";
    public const string SquadScreen = "This is the squad screen. Click START DEPLOYMENT to go to the map screen.";
    public const string MapScreen = "This is the map screen. Click > on the right to turn to the call screen and take a call.";
    public const string AcceptCall = "Click ACCEPT to answer the call and start dispatching.";
    public const string SendHelp = "Click the reply that sends help.";
    public const string BackToMap = "Click < on the left to go back to the map screen.";
    public const string PoliceIcon = "Click POLICE at the bottom of the map.";
    public const string Marker = "Now click the red incident marker on the map.";
    public const string WaitForPolice = "Now wait for the police to reach the incident.";
    public const string StayOnTheLine = "Help is on its way, and the caller is still on the line: click > to turn back to the call.";
    public const string NewShift = "A new shift begins: walk to your desk and sit down.";
    public const string ShiftOver = "Your shift is over. Click STAND UP to get up and leave the office.";
    public const string WayOut = "Walk out through the door under the green sign.";
}
