using System.Numerics;
using DispatchDesk.Game.Desk;
using DispatchDesk.Game.Levels;
using DispatchDesk.Game.Preferences;
using DispatchDesk.Game.UI;
using DispatchDesk.Platform.Conversations;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Routes;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the content of the three desk screens: the squad list with the start-deployment control, the city
/// map with its vehicles, icons, marker, routes and stamps, and the call screen's views.</summary>
internal static class GameplayScreens
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color[] ServiceColors = { P.Ambulance, P.Fire, P.Police };
    public static readonly string[] SquadNames = { "Ambulance", "Fire Engine", "Police Car" };
    private static readonly string[] IconCaptions = { "AMBULANCE", "FIRE", "POLICE" };
    private static readonly string[] VehicleLabels = { "AMB", "FIRE", "POL" };

    public sealed record SquadParts(Squads Squads, SceneObject StartDeployment);

    public static SquadParts Squad(Transform root)
    {
        Header(root, "SQUADS");
        var squads = root.SceneObject.AddComponent<Squads>();
        squads.DispatchedColor = P.Fire;
        squads.OnSceneColor = P.Police;
        for (int i = 0; i < 3; i++)
        {
            var row = Panel($"Squad {i}", root, TopLeft, new Vector2(40f, -120f - i * 120f), new Vector2(944f, 104f), P.ScreenPanel, 14f).SceneObject;
            squads.Squad.Add(row);
            Panel("Badge", row.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(60f, 60f), ServiceColors[i], 30f);
            Text("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(104f, 16f), new Vector2(440f, 50f), SquadNames[i], 40f, P.ScreenText, TextAlignment.Left);
            squads.Status.Add(Text("Status", row.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 16f), new Vector2(340f, 50f), Squads.OnPatrol, 32f, P.Accept, TextAlignment.Right));
            // The whole width under the name and state, for the place a squad is sent to; kept to one line.
            var detail = Text("Detail", row.Transform, new Vector2(0f, 0.5f), new Vector2(104f, -24f), new Vector2(810f, 36f), $"Unit {i + 1}", 26f, P.ScreenDim, TextAlignment.Left);
            detail.Wrap = false;
            squads.Detail.Add(detail);
        }
        var deploy = UiBuild.CaptionButton("Start Deployment", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 90f),
            "START DEPLOYMENT", P.Accept, 36f);
        return new SquadParts(squads, deploy.SceneObject);
    }

    public sealed record MapParts(
        Transform MapSpace,
        List<PathSelector> Situations,
        List<RouteMover> Vehicles,
        List<Button> Icons,
        List<SceneObject> IconHighlights,
        Button Marker,
        PlaceTag MarkerTag,
        List<List<SceneObject>> RoutePictures,
        Dictionary<int, List<List<SceneObject>>> PassRoutePictures,
        List<WaypointRoute> Drives,
        List<Image> ApproachPictures,
        SceneObject Mask,
        SceneObject MaskParent);

    public static MapParts Map(Transform root, MapDefinition map)
    {
        Text("Map Title", root, TopLeft, new Vector2(24f, -4f), new Vector2(400f, 44f), "CITY MAP", 30f, P.ScreenDim, TextAlignment.Left);
        float unit = 984f / map.Size.X;
        // The picture carries the map's own colours; the image's colour tints it, so it stays white.
        var area = Panel("Map Area", root, new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(984f, map.Size.Y * unit), Color.White, 8f);
        area.Picture = MapPictures.City(map);
        area.RaycastTarget = false;

        // Map space: map units times UnitSize from the map's bottom-left corner.
        var space = Rect("Map Space", area.Transform, Vector2.Zero, Vector2.Zero, area.RectTransform.SizeDelta).Rt();
        // Under the routes: a route is shown only while its squad drives it, and the player follows it then.
        var names = MapNames.Build(space, map, unit);
        var situations = new List<PathSelector>();
        var pictures = new List<List<SceneObject>>();
        foreach (var service in Enum.GetValues<Level_Type>())
        {
            var situation = Rect($"{service} Routes", space, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<PathSelector>();
            var servicePictures = new List<SceneObject>();
            var routes = map.Routes[service];
            for (int index = 0; index < MapDefinition.RoutesNeeded(service); index++)
            {
                var route = Rect($"{service} Route {index}", space, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<WaypointRoute>();
                route.UnitSize = unit;
                route.Waypoints = routes[index].Select(p => new Vector3(p, 0f)).ToList();
                situation.Paths.Add(route);
                // Pictures of the incident routes, and for the police also the tutorial's incident route (list entry 4).
                if (index < RouteSlot.Roaming || (service == Level_Type.Crime && index == RouteSlot.TutorialIncident))
                {
                    var picture = Panel($"{service} Route Picture {index}", space, Vector2.Zero, Vector2.Zero, space.SizeDelta, ServiceColors[(int)service]);
                    picture.Picture = MapPictures.Route(map, service, index);
                    picture.HiddenUnderStamps = true;
                    picture.RaycastTarget = false;
                    picture.SceneObject.SetActive(false);
                    servicePictures.Add(picture.SceneObject);
                }
            }
            situations.Add(situation);
            pictures.Add(servicePictures);
        }
        // The passes with places of their own: their incident routes and pictures, by pass and service.
        var passPictures = new Dictionary<int, List<List<SceneObject>>>();
        foreach (var (pass, byService) in map.PassRoutes.OrderBy(p => p.Key))
        {
            passPictures[pass] = new List<List<SceneObject>>();
            foreach (var service in Enum.GetValues<Level_Type>())
            {
                var routes = new List<WaypointRoute>();
                var servicePictures = new List<SceneObject>();
                for (int variant = 0; variant < MapDefinition.IncidentRoutes; variant++)
                {
                    var route = Rect($"{service} Pass {pass} Route {variant}", space, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<WaypointRoute>();
                    route.UnitSize = unit;
                    route.Waypoints = byService[service][variant].Select(p => new Vector3(p, 0f)).ToList();
                    routes.Add(route);
                    var picture = Panel($"{service} Pass {pass} Route Picture {variant}", space, Vector2.Zero, Vector2.Zero, space.SizeDelta, ServiceColors[(int)service]);
                    picture.Picture = MapPictures.PassRoute(map, service, pass, variant);
                    picture.HiddenUnderStamps = true;
                    picture.RaycastTarget = false;
                    picture.SceneObject.SetActive(false);
                    servicePictures.Add(picture.SceneObject);
                }
                situations[(int)service].PassPaths[pass] = routes;
                passPictures[pass].Add(servicePictures);
            }
        }
        // Per squad, the part of its incident route it drives from where it joins it, and its way there by road, whose
        // picture is drawn as it sets off.
        var drives = new List<WaypointRoute>();
        var approaches = new List<Image>();
        foreach (var service in Enum.GetValues<Level_Type>())
        {
            var drive = Rect($"{service} Drive", space, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<WaypointRoute>();
            drive.UnitSize = unit;
            drives.Add(drive);
            var approach = Panel($"{service} Approach Picture", space, Vector2.Zero, Vector2.Zero, space.SizeDelta, ServiceColors[(int)service]);
            approach.HiddenUnderStamps = true;
            approach.RaycastTarget = false;
            approach.SceneObject.SetActive(false);
            approaches.Add(approach);
        }

        var maskParent = Rect("Mask Parent", space, Vector2.Zero, Vector2.Zero, space.SizeDelta);
        var mask = Canvas.CreateUiObject("Mask", space);
        ((RectTransform)mask.Transform).Place(Centre, Vector2.Zero, new Vector2(130f, 130f));
        mask.AddComponent<MaskStamp>();
        mask.SetActive(false);

        var vehicles = new List<RouteMover>();
        foreach (var service in Enum.GetValues<Level_Type>())
        {
            var body = Panel($"{SquadNames[(int)service]}", space, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f), Color.White);
            body.RectTransform.Pivot = Centre;
            body.Picture = MapPictures.Vehicle(service);
            body.RaycastTarget = false;
            // It roams all the time: drawn over the map rather than into it, so the map is not drawn again as it goes.
            body.SceneObject.AddComponent<CanvasSprite>();
            var tag = Panel("Tag", body.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(58f, 24f), ServiceColors[(int)service], 8f);
            tag.RaycastTarget = false;
            Text("Label", tag.Transform, Centre, Vector2.Zero, new Vector2(58f, 24f), VehicleLabels[(int)service], 18f, Color.White);
            var mover = body.SceneObject.AddComponent<RouteMover>();
            mover.Speed = 0.045f;      // roaming, a little quicker than a careful dispatch drive
            mover.StartOnEnable = true;
            mover.Enabled = false;     // the level catalogue enables it once it has its roaming route
            var start = map.Routes[service][4][0];
            body.RectTransform.AnchoredPosition = start * unit;
            vehicles.Add(mover);
        }

        // In front of the roaming vehicles, so the marker and its place's name stay readable as they pass.
        var marker = Panel("Emergency Icon", space, Vector2.Zero, Vector2.Zero, new Vector2(44f, 44f), Color.White);
        marker.RectTransform.Pivot = Centre;
        marker.Picture = MapPictures.Marker();
        // Over the vehicles, which are sprites too.
        marker.SceneObject.AddComponent<CanvasSprite>();
        var markerButton = marker.SceneObject.AddComponent<Button>();
        var markerTag = MarkerTag(marker.Transform);
        markerTag.Names = names;
        marker.SceneObject.SetActive(false);

        var icons = new List<Button>();
        var highlights = new List<SceneObject>();
        var iconSize = new Vector2(280f, 44f);
        var frameSize = iconSize + new Vector2(16f, 16f);   // down to the screen's bottom edge below the icon
        var framePicture = MapPictures.IconFrame(frameSize, 5f, P.ScreenText);
        for (int i = 0; i < 3; i++)
        {
            var icon = UiBuild.CaptionButton($"{IconCaptions[i]} Icon", root, Vector2.Zero, new Vector2(60f + i * 320f, 8f), iconSize,
                IconCaptions[i], ServiceColors[i], 26f);
            icon.Interactable = false;
            icons.Add(icon);
            // The picked icon's frame, round it and clear of its caption.
            var frame = Panel("Picked", icon.Transform, Centre, Vector2.Zero, frameSize, Color.White);
            frame.RectTransform.Pivot = Centre;
            frame.Picture = framePicture;
            frame.RaycastTarget = false;
            frame.SceneObject.SetActive(false);
            highlights.Add(frame.SceneObject);
        }
        return new MapParts(space, situations, vehicles, icons, highlights, markerButton, markerTag, pictures, passPictures, drives, approaches, mask, maskParent);
    }

    // The marker's name tag: a dark plate beside the marker with the call's place on it.
    private static PlaceTag MarkerTag(Transform marker)
    {
        var plate = Panel("Place Tag", marker, Centre, Vector2.Zero, new Vector2(200f, 36f), Color.Hex("#0d141b").WithAlpha(0.92f), 10f);
        plate.RaycastTarget = false;
        var name = Text("Place", plate.Transform, Centre, Vector2.Zero, Vector2.Zero, "", 24f, Color.White);
        name.RectTransform.Stretch();
        name.Wrap = false;
        var tag = plate.SceneObject.AddComponent<PlaceTag>();
        tag.Text = name;
        tag.Gap = 6f;
        tag.Padding = 10f;
        tag.Margin = 6f;
        // The squad icons' picked frames reach 23 units up into the map.
        tag.BottomClear = 28f;
        return tag;
    }

    public sealed record CallParts(SceneObject Call, SceneObject NextCall, SceneObject IncomingCall, SceneObject Conversation,
        Label Timer, Label LineStatus, Button Accept, DialogueView Dialogue, SceneObject Replies, Label Caller, CallCard Card);

    public static CallParts Call(Transform root)
    {
        Header(root, "CALLS");
        var call = Rect("Call", root, Centre, new Vector2(0f, -48f), new Vector2(1024f, 544f));

        var next = Rect("Next Call", call.Transform, Centre, Vector2.Zero, new Vector2(760f, 380f));
        Panel("Backing", next.Transform, Centre, Vector2.Zero, new Vector2(760f, 380f), P.ScreenPanel, 24f);
        Text("Caption", next.Transform, Centre, new Vector2(0f, 110f), new Vector2(700f, 60f), "NEXT CALL IN", 40f, P.ScreenDim);
        var timer = Text("Timer", next.Transform, Centre, new Vector2(0f, -5f), new Vector2(700f, 170f), "00:00", 140f, P.ScreenText);
        var status = Text("Line Status", next.Transform, Centre, new Vector2(0f, -135f), new Vector2(700f, 50f), "Line open", 30f, P.Accept);

        var incoming = Rect("Incoming Call", call.Transform, Centre, Vector2.Zero, new Vector2(760f, 420f));
        Panel("Backing", incoming.Transform, Centre, Vector2.Zero, new Vector2(760f, 420f), Color.Hex("#233b2c"), 24f);
        Text("Ringing", incoming.Transform, Centre, new Vector2(0f, 140f), new Vector2(700f, 70f), "INCOMING CALL", 52f, P.Accept);
        var caller = Text("Caller", incoming.Transform, Centre, new Vector2(0f, 50f), new Vector2(700f, 60f), "Emergency line", 36f, P.ScreenText);
        var accept = UiBuild.CaptionButton("Accept Call", incoming.Transform, Centre, new Vector2(0f, -100f), new Vector2(420f, 110f),
            "ACCEPT", P.Accept, 46f);
        incoming.SetActive(false);

        // The conversation on the left: the line being said and the replies under it. On the right the call card, which
        // fills in as the caller tells, over the transcript of everything said so far.
        var conversation = Rect("Conversation", root, Centre, new Vector2(0f, -48f), new Vector2(984f, 530f));
        Panel("Line Backing", conversation.Transform, TopLeft, Vector2.Zero, new Vector2(600f, 196f), P.ScreenPanel, 18f);
        var speaker = Text("Speaker", conversation.Transform, TopLeft, new Vector2(20f, -8f), new Vector2(560f, 40f), "", 26f, P.ScreenDim, TextAlignment.Left);
        var line = Text("Line", conversation.Transform, TopLeft, new Vector2(20f, -48f), new Vector2(564f, 144f), "", 30f, P.ScreenText, TextAlignment.TopLeft);
        var replies = Rect("Replies", conversation.Transform, Vector2.Zero, new Vector2(0f, 12f), new Vector2(600f, 298f));
        // The replies' first child, as the tutorial counts them; it sits just above the buttons, which start at the top.
        Text("Reply Prompt", replies.Transform, TopLeft, new Vector2(8f, 30f), new Vector2(560f, 30f), "YOUR REPLY", 22f, P.ScreenDim, TextAlignment.Left);
        var dialogue = conversation.AddComponent<DialogueView>();
        dialogue.LineLabel = line;
        dialogue.SpeakerLabel = speaker;
        dialogue.ReplyButtonParent = replies.Transform;
        dialogue.CharactersPerSecond = 45f;
        dialogue.LinePause = 1.2f;
        // Four replies of two lines fit the column.
        dialogue.ReplyHeight = 68f;
        dialogue.ReplySpacing = 8f;
        dialogue.ReplyFontSize = 24f;
        dialogue.ReplyNumbers = true;
        dialogue.SpeakerNames["dispatcher"] = "You";
        foreach (var sized in new SceneObject[] { line.SceneObject, speaker.SceneObject, conversation }) sized.AddComponent<FollowsTextSize>();
        // Under the replies of a caller who will not wait for ever, the time left runs out from right to left.
        var waitBar = Panel("Wait Bar", conversation.Transform, Vector2.Zero, Vector2.Zero, new Vector2(600f, 6f), P.Fire, 3f);
        waitBar.Fill = FillMethod.Horizontal;
        waitBar.RaycastTarget = false;
        waitBar.SceneObject.SetActive(false);
        dialogue.WaitBar = waitBar;
        var card = CallCardPanel(conversation.Transform, dialogue);
        // At the top of the replies' room, beside rather than under them, so the tutorial's count of the replies'
        // children holds: a dead line leaves nothing to answer but the call back.
        card.CallBackButton = UiBuild.CaptionButton("Call Back", conversation.Transform, Vector2.Zero, new Vector2(0f, 214f),
            new Vector2(600f, 96f), "CALL BACK", P.Accept, 40f);
        card.CallBackButton.SceneObject.SetActive(false);
        conversation.SetActive(false);
        return new CallParts(call, next, incoming, conversation, timer, status, accept, dialogue, replies, caller, card);
    }

    private static CallCard CallCardPanel(Transform conversation, DialogueView dialogue)
    {
        var column = Rect("Call Card", conversation, new Vector2(1f, 1f), Vector2.Zero, new Vector2(372f, 530f));
        var card = column.AddComponent<CallCard>();
        card.Dialogue = dialogue;
        card.CallerColor = P.ScreenText;
        card.DispatcherColor = P.ScreenDim;
        Panel("Card Backing", column.Transform, TopLeft, Vector2.Zero, new Vector2(372f, 270f), P.ScreenPanel, 14f);
        for (int i = 0; i < CallCard.Fields.Count; i++)
        {
            // Each value has room for two lines, as a long place needs.
            float top = -6f - i * 66f;
            Text($"{CallCard.Fields[i].Caption} Caption", column.Transform, TopLeft, new Vector2(14f, top), new Vector2(344f, 22f),
                CallCard.Fields[i].Caption, 16f, P.ScreenDim, TextAlignment.Left);
            var value = Text($"{CallCard.Fields[i].Caption} Value", column.Transform, TopLeft, new Vector2(14f, top - 19f), new Vector2(344f, 46f),
                CallCard.NotYetKnown, 19f, P.ScreenText, TextAlignment.TopLeft);
            value.SceneObject.AddComponent<FollowsTextSize>();
            card.Values.Add(value);
        }

        Text("Transcript Caption", column.Transform, TopLeft, new Vector2(14f, -274f), new Vector2(344f, 24f), "TRANSCRIPT", 16f, P.ScreenDim, TextAlignment.Left);
        var view = Panel("Transcript", column.Transform, TopLeft, new Vector2(0f, -298f), new Vector2(372f, 232f), P.ScreenPanel, 14f);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = Rect("Lines", view.Transform, TopLeft, new Vector2(12f, -8f), new Vector2(348f, 0f)).Rt();
        scroll.Content = content;
        card.TranscriptContent = content;
        card.TranscriptView = scroll;
        card.LineFontSize = 19f;
        column.AddComponent<FollowsTextSize>();
        return card;
    }

    private static void Header(Transform root, string title)
    {
        var bar = Panel("Header", root, TopLeft, Vector2.Zero, new Vector2(1024f, 96f), P.ScreenPanel);
        Text("Title", bar.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(600f, 80f), title, 46f, P.ScreenText, TextAlignment.Left);
    }
    // On a desk screen's dark glass at a day's end: the day's last call's stars, time and reason, read before the
    // player stands, as a result card would show them after any other call. Shown on the screen the player faces.
    public static CallResultCard DayEndCard(Transform dark)
    {
        var top = new Vector2(0.5f, 1f);
        var holder = Rect("Last Call", dark, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        holder.Rt().Stretch();
        var glass = holder.Transform;
        var card = holder.AddComponent<CallResultCard>();
        card.StarEarned = P.Fire;
        card.StarMissed = new Color(1f, 1f, 1f, 0.16f);
        Text("Title", glass, top, new Vector2(0f, -60f), new Vector2(900f, 60f), "DUTY COMPLETED", 44f, P.Accept);
        Text("Last Call", glass, top, new Vector2(0f, -124f), new Vector2(900f, 36f), "THE SHIFT'S LAST CALL", 24f, P.ScreenDim);
        for (int i = 0; i < 3; i++)
        {
            var star = Panel($"Star {i + 1}", glass, top, new Vector2((i - 1) * 96f, -176f), new Vector2(76f, 76f), card.StarMissed);
            star.Picture = UiBuild.Star;
            star.RaycastTarget = false;
            card.Stars.Add(star);
        }
        card.Time = Text("Time", glass, top, new Vector2(0f, -270f), new Vector2(600f, 40f), "", 30f, P.ScreenText);
        // A line a lost star: two fit at its size, more are drawn smaller.
        card.Body = Text("Body", glass, top, new Vector2(0f, -312f), new Vector2(940f, 72f), "", 26f, P.ScreenDim);
        card.Body.MinFontSize = 16f;
        card.BodyText = "Well done, dispatcher.";
        card.BodyColor = P.ScreenDim;
        card.WrongColor = P.Ambulance;
        card.Reason = Text("Reason", glass, top, new Vector2(0f, -394f), new Vector2(920f, 200f), "", 26f, P.ScreenText, TextAlignment.Top);
        holder.SetActive(false);
        return card;
    }
}
