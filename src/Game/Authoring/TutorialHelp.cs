using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the tutorial's help overlays: rings and arrows with a short word over the controls each step points
/// at, all inactive until their step shows them, and the glowing target ring on the floor by the desk.</summary>
internal static class TutorialHelp
{
    private static readonly Color Glow = Color.Hex("#ffd54f");

    public static void Build(Tutorial tutorial, Transform overlay, GameplayOverlay.Parts parts, GameplayScreens.SquadParts squad,
        GameplayScreens.MapParts map, GameplayScreens.CallParts call, Transform office, Vector3 deskSpot, Vector2 markerAt)
    {
        tutorial.LookAround = Hint("Look Around Help", overlay, new Vector2(1f, 0.5f), new Vector2(-575f, 0f), new Vector2(420f, 420f), "DRAG TO LOOK");
        tutorial.Hand = Hint("Hand Help", overlay, new Vector2(1f, 0.5f), new Vector2(-575f, -120f), new Vector2(120f, 120f), "");
        tutorial.JoystickHelp = Hint("Joystick Help", overlay, Vector2.Zero, new Vector2(250f, 250f), new Vector2(300f, 300f), "DRAG");
        tutorial.SitHelp = Hint("Sit Help", overlay, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(380f, 180f), "");
        tutorial.ArrowHelp = Hint("Arrow Help", overlay, new Vector2(1f, 0.5f), new Vector2(-85f, 0f), new Vector2(190f, 230f), "");
        tutorial.ArrowHelp2 = Hint("Arrow Help 2", overlay, new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(190f, 230f), "");
        tutorial.StartDeploymentHelp = Hint("Start Deployment Help", squad.StartDeployment.Transform.Parent!, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(600f, 130f), "");
        tutorial.CallAcceptHelp = Hint("Call Accept Help", call.IncomingCall.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(500f, 160f), "");
        var sendHelp = FirstReply(call);
        // Reaching half-way into the gap between the replies frames the first one alone.
        tutorial.OptionHelp = Hint("Option Help", call.Conversation.Transform, Vector2.Zero, sendHelp.Center,
            sendHelp.Size + new Vector2(call.Dialogue.ReplySpacing), "", edged: true);
        tutorial.PoliceHelp = Hint("Police Help", map.Icons[2].Transform.Parent!, Vector2.Zero, new Vector2(840f, 30f), new Vector2(320f, 70f), "");
        tutorial.EmergencyHelp = Hint("Emergency Help", map.MapSpace, Vector2.Zero, markerAt, new Vector2(90f, 90f), "");
        tutorial.OkayButton = parts.Handler.ObjectivePanel?.Okay;

        var ring = Group("Tutorial Ring", office, deskSpot);
        var glow = Cylinder("Glow", ring.Transform, new Vector3(0f, 0.01f, 0f), 1.1f, 0.02f, Glow);
        glow.Unlit = true;
        ring.SetActive(false);
        tutorial.TutorialRing = ring;

        // An unseen wall across the room short of the door, so a trainee wanders no farther than the desk area.
        var colliders = Group("Tutorial Colliders", office, Vector3.Zero);
        var barrier = Group("Door Side Barrier", colliders.Transform, new Vector3(0f, 1f, OfficeRoom.MaxZ - 2f)).AddComponent<Platform.Physics.Collider>();
        barrier.Size = new Vector3(OfficeRoom.MaxX - OfficeRoom.MinX, 2f, 0.1f);
        colliders.SetActive(false);
        tutorial.TutorialColliders = colliders;
    }

    // Where the dialogue view puts the send-help reply, in the conversation's own rectangle: it stacks the reply
    // buttons down from the top of the reply area, the first on top.
    private static UiRect FirstReply(GameplayScreens.CallParts call)
    {
        var area = call.Replies.Rt().Layout(new UiRect(Vector2.Zero, call.Conversation.Rt().SizeDelta));
        float height = call.Dialogue.ReplyHeight;
        return new UiRect(new Vector2(area.Min.X, area.Max.Y - height), new Vector2(area.Size.X, height));
    }

    // A glowing frame around a control, with an optional word above it; inactive until its step. Its ring is a circle
    // in the middle, or with edged the frame's own border, for a control whose text runs across the middle.
    private static SceneObject Hint(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string word,
        bool edged = false)
    {
        // Positions are the centres of the controls pointed at.
        var obj = Rect(name, parent, anchor, position, size);
        obj.Rt().Pivot = new Vector2(0.5f, 0.5f);
        var frame = obj.AddComponent<Image>();
        var picture = Picture.Draw(name, size.X, size.Y);
        if (edged)
        {
            const float edge = 6f;
            picture.Box(Vector2.Zero, size, Glow.WithAlpha(0.22f))
                .Box(Vector2.Zero, new Vector2(size.X, edge), Glow).Box(new Vector2(0f, size.Y - edge), new Vector2(size.X, edge), Glow)
                .Box(Vector2.Zero, new Vector2(edge, size.Y), Glow).Box(new Vector2(size.X - edge, 0f), new Vector2(edge, size.Y), Glow);
        }
        else
        {
            picture.Box(Vector2.Zero, size, Glow.WithAlpha(0.22f), MathF.Min(size.X, size.Y) / 4f)
                .Ring(size / 2f, MathF.Min(size.X, size.Y) / 2f - 4f, 6f, Glow);
        }
        frame.Picture = picture.Build();
        frame.RaycastTarget = false;
        if (word.Length > 0)
        {
            var label = Text("Word", obj.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(size.X + 200f, 50f), word, 36f, Glow);
            label.RectTransform.Pivot = new Vector2(0.5f, 0f);
        }
        obj.SetActive(false);
        return obj;
    }
}
