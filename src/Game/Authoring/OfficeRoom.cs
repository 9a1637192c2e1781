/*
 * Builds the dispatch room out of plain boxes and cylinders under one Room group. Build lays the
 * shell from the bounds, then has NightWindows, Furniture and ExitDoor add their groups to it, and
 * hands back both the room and the door's hinge. Positions are the middles of the parts, in the
 * space of the group they hang under, so moving a group moves all it holds. Only parts marked with
 * Blocking are set up to block; trim, pictures and small pieces are left without it.
 */
using System.Numerics;
using DispatchDesk.Platform.Core;
using static DispatchDesk.Game.Authoring.SceneBuild;
using P = DispatchDesk.Game.Authoring.OfficePalette;

namespace DispatchDesk.Game.Authoring;

/// <summary>Authors the dispatch room: floor, walls, ceiling lights, night windows, furniture and the exit door.
/// The room spans x −4…4 and z −3…5, 3 m high; the desk stands near the windows on the −z side.</summary>
internal static class OfficeRoom
{
    /// <summary>
    /// Clear height from the floor's upper face at 0 to the ceiling's lower face at 3.
    /// </summary>
    public const float Height = 3f;
    /// <summary>
    /// Inner faces of the walls. The shell follows these bounds, but the carpet, ceiling lights and
    /// window spacing use fixed numbers and must be moved by hand.
    /// </summary>
    public const float MinX = -4f, MaxX = 4f, MinZ = -3f, MaxZ = 5f;

    /// <summary>The foot of the exit doorway, in the middle of its opening in the south wall.</summary>
    public static readonly Vector3 Doorway = new(2.6f, 0f, MaxZ - 0.02f);

    /// <summary>The exit door's hinge object, which swings open at the end of a day.</summary>
    public static SceneObject Build(Transform root, out SceneObject doorHinge)
    {
        var room = Group("Room", root, Vector3.Zero).Transform;
        // With the present bounds the room is 8 by 8 and its middle is at x 0, z 1.
        float width = MaxX - MinX, depth = MaxZ - MinZ, midX = (MinX + MaxX) / 2f, midZ = (MinZ + MaxZ) / 2f;

        // Sunk by half its thickness, so that its upper face is exactly at y 0, where the
        // furniture stands.
        Box("Floor", room, new Vector3(midX, -0.05f, midZ), new Vector3(width, 0.1f, depth), P.Floor);
        // Raised by half its thickness: it lies on the floor and its top is at 0.01, clear of the
        // floor's own face.
        Box("Carpet", room, new Vector3(0f, 0.005f, 0.2f), new Vector3(4.4f, 0.01f, 3.6f), P.Carpet);
        Box("Ceiling", room, new Vector3(midX, Height + 0.05f, midZ), new Vector3(width, 0.1f, depth), P.Ceiling);
        // Three columns at x −2.5, 0 and 2.5 by two rows at z −1.2 and 2.4. Each panel hangs 0.02
        // below the ceiling, and is unlit so that it shows its full colour.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                Box($"Ceiling Light {i}{j}", room, new Vector3(-2.5f + 2.5f * i, Height - 0.01f, -1.2f + 3.6f * j),
                    new Vector3(1.2f, 0.02f, 0.6f), P.CeilingLight, unlit: true);

        // Each wall is centred half its thickness outside the bounds, so its inner face lies on
        // the bound and the room keeps its full size.
        Box("Wall North", room, new Vector3(midX, Height / 2f, MinZ - 0.05f), new Vector3(width, Height, 0.1f), P.Wall).Blocking();
        // One unbroken box across the whole width: the exit door's frame and leaf stand at its
        // inner face, not in a hole cut through it.
        Box("Wall South", room, new Vector3(midX, Height / 2f, MaxZ + 0.05f), new Vector3(width, Height, 0.1f), P.Wall).Blocking();
        Box("Wall West", room, new Vector3(MinX - 0.05f, Height / 2f, midZ), new Vector3(0.1f, Height, depth), P.WallAccent).Blocking();
        Box("Wall East", room, new Vector3(MaxX + 0.05f, Height / 2f, midZ), new Vector3(0.1f, Height, depth), P.Wall).Blocking();
        Box("Skirting North", room, new Vector3(midX, 0.05f, MinZ + 0.01f), new Vector3(width, 0.1f, 0.02f), P.Skirting);
        Box("Skirting South", room, new Vector3(midX, 0.05f, MaxZ - 0.01f), new Vector3(width, 0.1f, 0.02f), P.Skirting);

        NightWindows(room);
        Furniture(room);
        doorHinge = ExitDoor(room);
        return room.SceneObject;
    }

    // Three tall windows behind the desk, looking out over a city at night.
    private static void NightWindows(Transform room)
    {
        // The fixed seed gives the same skyline on each build. All three windows draw from this
        // one sequence, so an added, removed or reordered draw changes every tower and light after
        // it.
        var random = new Random(7);
        for (int w = 0; w < 3; w++)
        {
            float x = -2.4f + 2.4f * w;
            // The parts' front faces step into the room along z: frame 0.02, sky 0.03, towers
            // 0.0325, lights 0.0355, mullion 0.04. Keep that order, or one layer hides another or
            // flickers against it.
            var window = Group($"Window {w}", room, new Vector3(x, 1.75f, MinZ + 0.005f)).Transform;
            Box("Frame", window, Vector3.Zero, new Vector3(1.9f, 1.5f, 0.04f), P.WindowFrame);
            Box("Sky", window, new Vector3(0f, 0f, 0.025f), new Vector3(1.8f, 1.4f, 0.01f), P.NightSky, unlit: true);
            Box("Mullion", window, new Vector3(0f, 0f, 0.035f), new Vector3(0.04f, 1.4f, 0.01f), P.WindowFrame);
            for (int b = 0; b < 5; b++)
            {
                // From 0.25 up to 0.85, so even the tallest tower, standing on the pane's lower
                // edge at −0.7, ends at 0.15 and leaves sky above it.
                float height = 0.25f + (float)random.NextDouble() * 0.6f;
                // Towers stand 0.37 apart and are 0.3 wide, which leaves gaps of 0.07 and keeps
                // the outer two within the pane's ±0.9.
                float bx = -0.75f + b * 0.37f;
                Box($"Tower {b}", window, new Vector3(bx, -0.7f + height / 2f, 0.03f), new Vector3(0.3f, height, 0.005f),
                    Color.Hex("#1f2b3d"), unlit: true);
                for (int l = 0; l < 4; l++)
                {
                    // The light's middle stays at least 0.05 inside the tower's foot and roof: for
                    // a height of 0.45 it falls between −0.65 and −0.3.
                    float ly = -0.65f + (float)random.NextDouble() * (height - 0.1f);
                    Box($"Light {b}{l}", window, new Vector3(bx - 0.08f + (float)random.NextDouble() * 0.16f, ly, 0.034f),
                        new Vector3(0.025f, 0.02f, 0.003f), P.CityLight, unlit: true);
                }
            }
            Box("Sill", window, new Vector3(0f, -0.78f, 0.07f), new Vector3(2f, 0.05f, 0.16f), P.Skirting);
        }
    }

    private static void Furniture(Transform room)
    {
        // Filing cabinets and a plant along the west wall, a whiteboard and a wall clock for the shift.
        for (int i = 0; i < 2; i++)
        {
            // The two stand 0.6 apart and are 0.55 deep, so 0.05 is left between them, and as much
            // between their backs and the wall.
            var cabinet = Group($"Cabinet {i}", room, new Vector3(MinX + 0.3f, 0f, 1.2f + i * 0.6f)).Transform;
            Box("Body", cabinet, new Vector3(0f, 0.65f, 0f), new Vector3(0.5f, 1.3f, 0.55f), P.Cabinet).Blocking();
            // The handles' x of 0.26 puts them on the front face, which is at 0.25 on the side
            // towards the room.
            for (int d = 0; d < 3; d++)
                Box($"Handle {d}", cabinet, new Vector3(0.26f, 0.3f + d * 0.4f, 0f), new Vector3(0.02f, 0.03f, 0.2f), P.Metal);
        }
        var plant = Group("Plant", room, new Vector3(MinX + 0.4f, 0f, -2.4f)).Transform;
        Cylinder("Pot", plant, new Vector3(0f, 0.25f, 0f), 0.45f, 0.5f, P.Pot);
        // The leaves start at 0.45, just inside the pot's rim at 0.5, and reach into the top
        // piece, so no gap shows. This middle piece alone blocks for the whole plant.
        Cylinder("Leaves", plant, new Vector3(0f, 0.85f, 0f), 0.7f, 0.8f, P.Plant).Blocking();
        Cylinder("Top", plant, new Vector3(0f, 1.35f, 0f), 0.45f, 0.4f, P.Plant);

        // Turned by 90 degrees to lie flat along the west wall; the tray and notes stand out from
        // it along the board's own z.
        var board = Group("Whiteboard", room, new Vector3(MinX + 0.02f, 1.6f, 3f), 90f).Transform;
        Box("Board", board, Vector3.Zero, new Vector3(1.8f, 1f, 0.03f), P.Board);
        Box("Tray", board, new Vector3(0f, -0.53f, 0.04f), new Vector3(1.8f, 0.04f, 0.08f), P.Metal);
        for (int i = 0; i < 4; i++)
            Box($"Note {i}", board, new Vector3(-0.6f + i * 0.4f, 0.2f - (i % 2) * 0.25f, 0.02f), new Vector3(0.25f, 0.18f, 0.005f),
                i % 2 == 0 ? Color.Hex("#f7d154") : Color.Hex("#7fc8f8"));

        var clock = Group("Clock", room, new Vector3(0f, 2.45f, MinZ + 0.03f)).Transform;
        // A cylinder stands upright, so it is tipped by 90 degrees to turn its flat end to the
        // room.
        Cylinder("Face", clock, Vector3.Zero, 0.36f, 0.03f, P.Board).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Box("Hour Hand", clock, new Vector3(0f, 0.05f, 0.03f), new Vector3(0.02f, 0.1f, 0.01f), P.WindowFrame);
        // Set 0.002 further out than the hour hand, so that the two do not share a face where they
        // cross.
        Box("Minute Hand", clock, new Vector3(0.06f, 0f, 0.032f), new Vector3(0.13f, 0.015f, 0.01f), P.WindowFrame);

        var cooler = Group("Water Cooler", room, new Vector3(MaxX - 0.4f, 0f, 0.4f)).Transform;
        Box("Stand", cooler, new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 0.35f), P.Board).Blocking();
        Cylinder("Bottle", cooler, new Vector3(0f, 1.2f, 0f), 0.28f, 0.4f, Color.Hex("#9fd3f0"));
    }

    // The exit door in the south wall, behind the seated player, with a green exit sign above it.
    private static SceneObject ExitDoor(Transform room)
    {
        var doorway = Group("Exit Doorway", room, Doorway).Transform;
        // The posts' inner edges are at ±0.51 and the leaf reaches ±0.5, which leaves 0.01 on each
        // side for it to turn.
        Box("Frame Left", doorway, new Vector3(-0.55f, 1.05f, 0f), new Vector3(0.08f, 2.1f, 0.08f), P.Skirting);
        Box("Frame Right", doorway, new Vector3(0.55f, 1.05f, 0f), new Vector3(0.08f, 2.1f, 0.08f), P.Skirting);
        Box("Frame Top", doorway, new Vector3(0f, 2.14f, 0f), new Vector3(1.18f, 0.08f, 0.08f), P.Skirting);
        Box("Exit Sign", doorway, new Vector3(0f, 2.4f, -0.03f), new Vector3(0.5f, 0.18f, 0.04f), P.ExitSign, unlit: true);

        // The hinge sits at the door's left edge so turning it swings the leaf open.
        var hinge = Group("Exit Door Hinge", doorway, new Vector3(-0.5f, 0f, 0f));
        // The offset of 0.5 undoes the hinge's −0.5, so the shut leaf is centred in the doorway.
        // Leaf and handle hang under the hinge and turn with it.
        Box("Door Leaf", hinge.Transform, new Vector3(0.5f, 1.05f, 0f), new Vector3(1f, 2.1f, 0.05f), P.Door);
        Cylinder("Door Handle", hinge.Transform, new Vector3(0.88f, 1.0f, -0.05f), 0.05f, 0.05f, P.Metal);
        return hinge;
    }
}
