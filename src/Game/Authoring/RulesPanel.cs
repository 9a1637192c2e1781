/*
 * Builds the first-run instructions as a dimmed full-screen shade with a card on it, and returns
 * the Rules component that runs them. Build makes one page and one dot for each entry of Pages,
 * then wires the same buttons into Rules, the focus scope and the pager, so these parts must exist
 * before they are joined. The panel is switched off at the end and stays hidden until something
 * activates it. The private picture methods draw the pages' illustrations in a 260 by 200 space
 * with y going up.
 */
using System.Numerics;
using DispatchDesk.Game.Guidance;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Ui;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the first-run rules panel: pages of instructions with pictures drawn by code, side by side in a
/// swipeable scroll view, with page dots and Next, Previous and Continue.</summary>
internal static class RulesPanel
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Pages in reading order; an entry added here also gets its dot. The picture is kept as a
    /// method, so it is drawn when Build reaches its page and not when the class loads.
    /// </summary>
    private static readonly (string Title, string Text, Func<Picture> Picture)[] Pages =
    {
        ("Take the call", "When the phone rings, turn to the call screen and press ACCEPT. Ask where first, then what happened.", PhonePicture),
        ("Choose your replies", "Pick the reply a good dispatcher would give. Keep callers safe until help arrives.", BubblesPicture),
        ("Send the right squad", "On the map, pick the ambulance, fire engine or police car, then click the red incident marker.", MapPicture),
        ("Not every call needs a squad", "Pranks, wrong numbers and questions need no squad. Sending one anyway is a mistake.", NoSquadPicture),
    };

    public static Rules Build(Transform overlay, out SceneObject panel)
    {
        // The size of zero does not matter, as Stretch then makes the shade fill its parent.
        var shade = Panel("Instruction Panel", overlay, Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.7f));
        shade.RectTransform.Stretch();
        panel = shade.SceneObject;
        var card = Panel("Rules Card", shade.Transform, Centre, Vector2.Zero, new Vector2(1200f, 760f), P.ScreenPanel, 30f);
        Text("Heading", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1100f, 80f), "HOW TO DISPATCH", 56f, P.Accept);

        var viewport = Rect("Pages View", card.Transform, Centre, new Vector2(0f, 10f), new Vector2(1000f, 500f));
        viewport.AddComponent<Image>().Color = Color.Clear;
        viewport.AddComponent<RectMask>();
        // Only as large as one page, and each page is put at its middle: this loop does not spread
        // them out, so all of them start in the same place.
        var content = Rect("Pages", viewport.Transform, Centre, Vector2.Zero, new Vector2(1000f, 500f));
        foreach (var (title, text, picture) in Pages)
        {
            var page = Rect(title, content.Transform, Centre, Vector2.Zero, new Vector2(1000f, 500f));
            // The same 260 by 200 as the pictures are drawn in, so they are shown without being
            // squeezed.
            var image = Panel("Picture", page.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(260f, 200f), Color.White);
            image.Picture = picture();
            image.RaycastTarget = false;
            Text("Title", page.Transform, Centre, new Vector2(0f, -40f), new Vector2(960f, 70f), title, 48f, P.ScreenText);
            Text("Text", page.Transform, Centre, new Vector2(0f, -140f), new Vector2(900f, 130f), text, 34f, P.ScreenDim);
        }
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.Rt();
        // Pages move sideways only, and without inertia they do not glide on after a drag is let
        // go.
        scroll.Vertical = false;
        scroll.Inertia = false;

        // Sits on the shade itself, so it becomes active and inactive together with the panel it
        // controls.
        var rules = shade.SceneObject.AddComponent<Rules>();
        rules.InstructionPanel = shade.SceneObject;
        var dots = Rect("Dots", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 30f));
        for (int i = 0; i < Pages.Length; i++)
        {
            // Centres the row for any number of pages: with four the offsets are −75, −25, 25 and
            // 75. A corner radius of half the side makes the square a circle.
            var slot = Panel($"Dot Slot {i}", dots.Transform, Centre, new Vector2((i - (Pages.Length - 1) / 2f) * 50f, 0f), new Vector2(22f, 22f), new Color(1f, 1f, 1f, 0.25f), 11f);
            slot.RaycastTarget = false;
            // Covers its pale slot exactly, so switching the dot off uncovers the slot and the row
            // keeps its length.
            var dot = Panel("Dot", slot.Transform, Centre, Vector2.Zero, new Vector2(22f, 22f), P.Accept, 11f);
            dot.RaycastTarget = false;
            // Only the first dot starts lit, to match the page shown first; the dots are added to
            // the list in page order.
            dot.SceneObject.SetActive(i == 0);
            rules.RuleDots.Add(dot.SceneObject);
        }
        rules.Prev = UiBuild.CaptionButton("Previous", card.Transform, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(260f, 90f), "PREVIOUS", P.Police, 32f);
        // There is no page before the first one.
        rules.Prev.Interactable = false;
        rules.Next = UiBuild.CaptionButton("Next", card.Transform, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(260f, 90f), "NEXT", P.Police, 32f);
        // Needs the Rules component made above, because the button is tied to its Continue method.
        // Previous and Next get no action here and are handed to the pager instead.
        var start = UiBuild.CaptionButton("Continue", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(320f, 90f), "START SHIFT", P.Accept, 32f, rules.Continue);
        // The keys read the pages through before they start the shift, and Escape turns a page back.
        var focus = shade.SceneObject.AddComponent<FocusScope>();
        focus.Preferred = new List<Component> { rules.Next, start };
        focus.Back = rules.Prev;

        var pager = viewport.AddComponent<RulesPager>();
        pager.NextButton = rules.Next;
        pager.PrevButton = rules.Prev;
        pager.Rules = rules;
        // Comes last, once everything is wired. The caller gets this same object through the out
        // parameter, to show it.
        shade.SceneObject.SetActive(false);
        return rules;
    }

    /// <summary>
    /// The body's rounded corners reach about 75 from the middle, so it fits within the ring of
    /// radius 80.
    /// </summary>
    private static Picture PhonePicture() => Picture.Draw("Phone", 260, 200)
        .Box(new Vector2(70, 40), new Vector2(120, 120), Color.Hex("#2fbf71"), 24)
        .Box(new Vector2(95, 70), new Vector2(70, 14), Color.White, 7)
        .Ring(new Vector2(130, 100), 80, 6, Color.Hex("#2fbf71"))
        .Build();

    /// <summary>
    /// The triangle has the blue bubble's colour and starts on its lower edge at y 110, so the two
    /// read as one bubble with a tail.
    /// </summary>
    private static Picture BubblesPicture() => Picture.Draw("Replies", 260, 200)
        .Box(new Vector2(20, 110), new Vector2(150, 60), Color.Hex("#3e8ef7"), 20)
        .Box(new Vector2(90, 30), new Vector2(150, 60), Color.Hex("#e8eef2"), 20)
        .Polygon(new[] { new Vector2(40, 110), new Vector2(60, 110), new Vector2(35, 90) }, Color.Hex("#3e8ef7"))
        .Build();

    /// <summary>
    /// Later shapes cover earlier ones, so the red route is drawn after the roads. It follows them
    /// through their crossing at (90, 60) and ends in the middle of the incident ring.
    /// </summary>
    private static Picture MapPicture() => Picture.Draw("Map", 260, 200)
        .Box(new Vector2(10, 10), new Vector2(240, 180), Color.Hex("#26352d"), 12)
        .Line(new[] { new Vector2(10, 60), new Vector2(250, 60) }, 10, Color.Hex("#7c8a90"))
        .Line(new[] { new Vector2(90, 10), new Vector2(90, 190) }, 10, Color.Hex("#7c8a90"))
        .Line(new[] { new Vector2(40, 60), new Vector2(90, 60), new Vector2(90, 150) }, 6, Color.Hex("#e5484d"))
        .Ring(new Vector2(90, 150), 16, 5, Color.Hex("#ff5252"))
        .Build();

    /// <summary>
    /// The bar's ends are about 78 from the middle, so they run into the 14-wide ring of radius 80
    /// without sticking out.
    /// </summary>
    private static Picture NoSquadPicture() => Picture.Draw("No squad", 260, 200)
        .Ring(new Vector2(130, 100), 80, 14, Color.Hex("#e5484d"))
        .Line(new[] { new Vector2(75, 45), new Vector2(185, 155) }, 14, Color.Hex("#e5484d"))
        .Build();
}
