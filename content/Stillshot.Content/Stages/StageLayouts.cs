/*
 * Turns a stage number into a finished scene. BuildStage looks the number up in the stage cycle,
 * hands a race to BuildRunStage, and for a sniper stage lets BeginStage make the light, camera rig
 * and stage objects before one layout method adds ground, scenery and figures. A layout's index
 * ties its StageSettings entry, its case in BuildStage and its StageCycle entry together, so they
 * must change together. The cameras stand near the origin and look along +z, so a larger z is
 * farther away and cover has a smaller z than the figure it hides. Heights are typed in by hand: a
 * figure on a roof or block must be moved whenever that support changes.
 */
using System.Numerics;
using Kestrel;

namespace Stillshot.Content;

/// <summary>
/// The eight sniper stages, easiest first: more figures, farther away, higher up and more of them
/// behind cover as the numbers rise, and the cycle that puts a race after every two of them. A
/// build with more stage scenes repeats the cycle.
/// </summary>
public static partial class StillshotContent
{
    /// <summary>The stages' settings in build order.</summary>
    public static readonly IReadOnlyList<StageSetting> StageSettings = new[]
    {
        new StageSetting("Training Yard", new Color(0.56f, 0.76f, 0.95f), new Color(0.38f, 0.6f, 0.3f), new Color(0.42f, 0.44f, 0.48f),
            new Vector3(45f, -30f, 1f), new Vector3(0f, 1.8f, -2f), new Vector3(0f, 1.1f, 14f), new Vector2(30f, 60f)),
        new StageSetting("Farm", new Color(0.62f, 0.8f, 0.96f), new Color(0.46f, 0.58f, 0.27f), new Color(0.42f, 0.42f, 0.44f),
            new Vector3(40f, 20f, 1f), new Vector3(0f, 2.4f, -3f), new Vector3(0f, 1.1f, 18f), new Vector2(30f, 60f)),
        new StageSetting("Dunes", new Color(0.96f, 0.82f, 0.62f), new Color(0.82f, 0.68f, 0.42f), new Color(0.5f, 0.45f, 0.4f),
            new Vector3(55f, -50f, 1.05f), new Vector3(0f, 3f, -4f), new Vector3(0f, 1.6f, 22f), new Vector2(28f, 60f)),
        new StageSetting("Harbour", new Color(0.66f, 0.78f, 0.88f), new Color(0.52f, 0.53f, 0.55f), new Color(0.44f, 0.46f, 0.5f),
            new Vector3(35f, 60f, 1f), new Vector3(-1f, 3.5f, -6f), new Vector3(0f, 1.6f, 22f), new Vector2(28f, 60f)),
        new StageSetting("Village", new Color(0.5f, 0.7f, 0.92f), new Color(0.42f, 0.54f, 0.32f), new Color(0.4f, 0.42f, 0.46f),
            new Vector3(50f, -20f, 1f), new Vector3(0f, 3f, -5f), new Vector3(0f, 2f, 24f), new Vector2(26f, 60f)),
        new StageSetting("Forest", new Color(0.74f, 0.82f, 0.76f), new Color(0.24f, 0.38f, 0.2f), new Color(0.34f, 0.38f, 0.36f),
            new Vector3(30f, 35f, 0.95f), new Vector3(0f, 3.2f, -4f), new Vector3(0f, 1.4f, 26f), new Vector2(25f, 60f)),
        new StageSetting("Construction Site", new Color(0.7f, 0.78f, 0.86f), new Color(0.56f, 0.48f, 0.38f), new Color(0.44f, 0.44f, 0.46f),
            new Vector3(42f, -40f, 1f), new Vector3(0f, 4f, -6f), new Vector3(0f, 3f, 30f), new Vector2(24f, 60f)),
        new StageSetting("Dusk Town", new Color(0.42f, 0.34f, 0.5f), new Color(0.3f, 0.31f, 0.34f), new Color(0.36f, 0.32f, 0.4f),
            new Vector3(12f, -70f, 0.85f), new Vector3(0f, 4.5f, -6f), new Vector3(0f, 3f, 36f), new Vector2(20f, 60f)),
    };

    /// <summary>Where the figures of the first stage stand (their feet).</summary>
    public static readonly Vector3[] Stage1Figures = { new(-3.5f, 0f, 13f), new(0.6f, 0f, 16f), new(4f, 0f, 14f) };

    /// <summary>
    /// The stage cycle in build order: every third stage is a race (<see cref="RunSettings"/>),
    /// the others are the sniper stages (<see cref="StageSettings"/>), each layout's index given.
    /// </summary>
    public static readonly IReadOnlyList<(bool race, int layout)> StageCycle = new[]
    {
        (false, 0), (false, 1), (true, 0), (false, 2), (false, 3), (true, 1), (false, 4), (false, 5), (true, 2), (false, 6), (false, 7),
    };

    /// <summary>What stage number (from 1) plays: a race or a sniper stage, and its layout. A longer build repeats the cycle.</summary>
    public static (bool race, int layout) StageOf(int number) => StageCycle[((number - 1) % StageCycle.Count + StageCycle.Count) % StageCycle.Count];

    /// <summary>The stage index (from 0) of the first stage with that sniper layout, or of that race.</summary>
    public static int StageIndexOf(bool race, int layout)
    {
        // Compares both parts of the tuple, so sniper layout 2 gives index 3 and race 1 gives
        // index 5. The result counts from 0, while StageOf and BuildStage count from 1; add 1
        // before passing it on.
        for (int i = 0; i < StageCycle.Count; i++)
            if (StageCycle[i] == (race, layout)) return i;
        // Reached when the cycle lacks the pair, such as race 3; a caller has to check for it
        // before using the result as an index.
        return -1;
    }

    /// <summary>
    /// Fills the scene for a stage number counted from 1. Numbers past the end wrap: 12 gives (11 %
    /// 11 + 11) % 11 = 0, the first stage again. The second modulo keeps 0 and negative numbers in
    /// range too, so 0 lands on index 10, the last entry.
    /// </summary>
    static void BuildStage(int number)
    {
        var (race, layout) = StageOf(number);
        if (race)
        {
            // A race takes none of the sniper set-up below. Its layout number counts races, not
            // StageSettings entries, so it must not reach the lookup that follows.
            BuildRunStage(layout);
            return;
        }
        int index = layout;
        // Has to come before the layout, since the builder it returns carries the ground colour
        // and counts the figures as they are placed.
        var b = BeginStage(StageSettings[index]);
        switch (index)
        {
            case 0: TrainingYard(b); break;
            case 1: Farm(b); break;
            case 2: Dunes(b); break;
            case 3: Harbour(b); break;
            case 4: Village(b); break;
            case 5: Forest(b); break;
            case 6: ConstructionSite(b); break;
            // Index 7 arrives here, and so would any higher one: a ninth setting without a case of
            // its own would get its own light and camera but this town's scenery.
            default: DuskTown(b); break;
        }
    }

    /// <summary>
    /// Makes one trunk and one leaf material per call; each layout calls it once and shares the
    /// pair among its trees. The trunk colour is fixed, so stages differ by their leaves alone.
    /// </summary>
    static (Material trunk, Material leaves) Greenery(Color leaves)
        => (Paint("Trunk", new Color(0.4f, 0.28f, 0.18f)), Paint("Leaves", leaves));

    /// <summary>Three figures in the open on a sunny meadow, a few crates and a fence: the first steps.</summary>
    static void TrainingYard(StageBuilder b)
    {
        // Spans x from -60 to 60 and z from -15 to 75, so it reaches behind the camera at z = -2
        // and past the last trees at z = 34.
        Ground(b.setting.ground, new Vector3(0f, 0f, 30f), new Vector2(120f, 90f));
        var wood = Paint("Wood", new Color(0.62f, 0.46f, 0.3f));
        var crate = Paint("Crate", new Color(0.7f, 0.53f, 0.32f));
        // The order of these calls shows in the result, because the builder counts them: the three
        // figures start their idle cycle at 0.37, 0.74 and 0.11 (1.11 wrapped) and play at speeds
        // 0.95, 1.0 and 1.05. The positions come from the public array so that other code can read
        // them.
        b.Figure(0, Stage1Figures[0]);
        b.Figure(2, Stage1Figures[1], 10f);
        b.Figure(1, Stage1Figures[2], -15f);
        Crate(new Vector3(-5.2f, 0f, 13.5f), 1f, crate, 12f);
        // Its base height of 1 is the size of the crate below; resize that one and this one floats
        // or sinks.
        Crate(new Vector3(-5.4f, 1f, 13.6f), 0.8f, crate, 40f);
        Crate(new Vector3(6f, 0f, 15f), 1.1f, crate, -8f);
        Crate(new Vector3(2f, 0f, 10f), 0.9f, crate, 25f);
        // Runs 24 m along x, which Fence divides into 13 posts 2 m apart.
        Fence(new Vector3(-12f, 0f, 21f), new Vector3(12f, 0f, 21f), wood);
        var (trunk, leaves) = Greenery(new Color(0.25f, 0.52f, 0.22f));
        // The remainders break up the row without randomness, so each build gives the same trees:
        // i = 1 stands at x = -8.5, z = 31 and is 6 high. As the seed, i also picks the side of
        // the second canopy ball and gives a third one to 0, 3 and 6.
        for (int i = 0; i < 7; i++) Tree(new Vector3(-15f + i * 5f + (i % 2) * 1.5f, 0f, 28f + (i % 3) * 3f), 5f + (i % 3), trunk, leaves, i);
        House(new Vector3(10f, 0f, 26f), new Vector3(5f, 3.2f, 4f), new Color(0.85f, 0.8f, 0.7f), new Color(0.45f, 0.22f, 0.18f), -10f);
        // targets on a board beside the figures: a shooting range
        var board = Paint("Board", new Color(0.92f, 0.9f, 0.84f));
        Block("Board", new Vector3(-8f, 0f, 17f), new Vector3(1.6f, 1.8f, 0.15f), board, 10f);
        // Solid can only turn an object about the vertical axis, so the rotation is replaced
        // afterwards to tip the disc upright and match the board's 10 degrees. At z = 16.88 it
        // stands just proud of the board's front, and without a collider it leaves the hit to the
        // board.
        Solid(PrimitiveType.Cylinder, "Bullseye", new Vector3(-8f, 1.2f, 16.88f), new Vector3(0.8f, 0.02f, 0.8f), Paint("Red", new Color(0.8f, 0.15f, 0.12f)), 0f, false)
            .transform.rotation = MathEx.Euler(-90f, 10f, 0f);
    }

    /// <summary>A farm: hay bales up to one figure's waist, one by the barn, one at the paddock fence.</summary>
    static void Farm(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 35f), new Vector2(140f, 100f));
        var wood = Paint("Wood", new Color(0.55f, 0.4f, 0.26f));
        var hay = Paint("Hay", new Color(0.9f, 0.78f, 0.38f));
        House(new Vector3(8f, 0f, 29f), new Vector3(8f, 5f, 6f), new Color(0.66f, 0.18f, 0.14f), new Color(0.3f, 0.3f, 0.32f), -20f);
        // Each bale is 1 m long once laid on its side, so steps of 1.05 leave a narrow gap. The
        // height of 0.45 is half the 0.9 diameter, which rests them on the ground.
        foreach (var x in new[] { -4.1f, -3.05f, -2f })
        {
            var bale = Solid(PrimitiveType.Cylinder, "HayBale", new Vector3(x, 0.45f, 17f), new Vector3(0.9f, 0.5f, 0.9f), hay);
            bale.transform.rotation = MathEx.Euler(0f, 0f, 90f);
        }
        // Lies across the middle of the row: its underside at 0.85 dips slightly below the lower
        // bales' tops at 0.9, so no gap shows.
        Solid(PrimitiveType.Cylinder, "HayBale", new Vector3(-3.05f, 1.25f, 17f), new Vector3(0.8f, 0.5f, 0.8f), hay).transform.rotation = MathEx.Euler(0f, 0f, 90f);
        // Stands 1.2 m behind the right-hand bale, which hides it up to about 0.8 m as seen from
        // the stage's camera point.
        b.Figure(3, new Vector3(-2.2f, 0f, 18.2f), 5f);
        b.Figure(2, new Vector3(3.4f, 0f, 23f), -20f);
        b.Figure(5, new Vector3(-6.5f, 0f, 25f), 25f);
        // This fence and the next meet at (-16, 26.5), where both set a post; move that corner in
        // both calls.
        Fence(new Vector3(-16f, 0f, 26.5f), new Vector3(-1f, 0f, 26.5f), wood);
        Fence(new Vector3(-16f, 0f, 14f), new Vector3(-16f, 0f, 26.5f), wood);
        Crate(new Vector3(1.6f, 0f, 21f), 1f, Paint("Crate", new Color(0.7f, 0.53f, 0.32f)), 18f);
        Barrel(new Vector3(4.6f, 0f, 22.2f), Paint("Barrel", new Color(0.3f, 0.42f, 0.3f)));
        var (trunk, leaves) = Greenery(new Color(0.3f, 0.55f, 0.22f));
        for (int i = 0; i < 8; i++) Tree(new Vector3(-22f + i * 6f, 0f, 38f + (i % 2) * 4f), 5.5f + (i % 3), trunk, leaves, i);
        Block("Silo", new Vector3(15f, 0f, 34f), new Vector3(3f, 8f, 3f), Paint("Silo", new Color(0.75f, 0.77f, 0.8f)));
    }

    /// <summary>Dunes: one figure up on a rock, one behind a ruined wall, two far out in the sand; drags look around only over the field.</summary>
    static void Dunes(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 40f), new Vector2(160f, 120f));
        var stone = Paint("Sandstone", new Color(0.72f, 0.56f, 0.38f));
        var ruin = Paint("Ruin", new Color(0.8f, 0.7f, 0.52f));
        Block("RockTop", new Vector3(-6f, 0f, 20f), new Vector3(3.2f, 2.2f, 3f), stone, 15f);
        Rock(new Vector3(-8f, 0f, 19f), new Vector3(3f, 2.4f, 3f), stone);
        // The height of 2.2 is the top of the RockTop block, not of the rounded rock beside it.
        b.Figure(4, new Vector3(-6f, 2.2f, 20f), 20f);
        Block("RuinWall", new Vector3(3f, 0f, 19f), new Vector3(4f, 1.3f, 0.6f), ruin, -5f);
        Block("RuinPillar", new Vector3(5.3f, 0f, 19.2f), new Vector3(0.8f, 3f, 0.8f), ruin);
        // The wall is 1.3 high and 1 m nearer, so from the camera at height 3 it covers roughly
        // the lower 1.25 m and leaves the upper body to aim at.
        b.Figure(1, new Vector3(3.2f, 0f, 20f), -10f);
        b.Figure(2, new Vector3(-1.5f, 0f, 29f), 0f);
        b.Figure(5, new Vector3(10f, 0f, 31f), -30f);
        // Width switches between 2 and 3, and height steps through 1.2, 1.7 and 2.2, so neighbours
        // differ although they share one material.
        for (int i = 0; i < 9; i++)
            Rock(new Vector3(-20f + i * 5f, 0f, 35f + (i % 3) * 6f), new Vector3(2f + i % 2, 1.2f + (i % 3) * 0.5f, 2f), stone, i * 30f);
        // dunes on the horizon
        var sand = Paint("Dune", new Color(0.86f, 0.72f, 0.46f));
        // The centres lie 3 below the ground and the spheres are 12 high, so only the top 3 m show
        // as low hills. At 30 wide and 20 apart they overlap into one ridge.
        for (int i = 0; i < 5; i++) Solid(PrimitiveType.Sphere, "Dune", new Vector3(-40f + i * 20f, -3f, 70f + (i % 2) * 10f), new Vector3(30f, 12f, 20f), sand);
        var (trunk, leaves) = Greenery(new Color(0.35f, 0.55f, 0.2f));
        Tree(new Vector3(11f, 0f, 24f), 6f, trunk, leaves, 1);
        Barrel(new Vector3(1f, 0f, 18.6f), Paint("Barrel", new Color(0.3f, 0.36f, 0.42f)));
        // Covers x from -40 to 40 and z from -5 to 85, which takes in the figures, the farthest of
        // them at z = 31. Widen it if a figure is placed farther out.
        Boundary(new Vector3(0f, 5f, 40f), new Vector3(80f, 30f, 90f));
    }

    /// <summary>A harbour of shipping containers: one figure on top, one between them, one by the barrels, one far down the pier; at the end the camera glides to the flag.</summary>
    static void Harbour(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 25f), new Vector2(60f, 60f));
        // A plane is 10 units wide at scale 1, so this one measures 300 by 60 and starts at z =
        // 50. It runs 5 m under the quay, which ends at z = 55, so no gap opens at the edge.
        Solid(PrimitiveType.Plane, "Water", new Vector3(0f, -0.6f, 80f), new Vector3(30f, 1f, 6f), Paint("Water", new Color(0.2f, 0.38f, 0.52f))).layer = LayerOf("Field");
        var colors = new[] { new Color(0.75f, 0.22f, 0.15f), new Color(0.16f, 0.38f, 0.62f), new Color(0.2f, 0.5f, 0.3f), new Color(0.85f, 0.6f, 0.15f) };
        // The long side lies along z; the containers given a yaw of 90 turn it along x, across the
        // view.
        var size = new Vector3(2.6f, 2.6f, 6f);
        Block("Container", new Vector3(-5f, 0f, 20f), size, Paint("Container", colors[0]), 90f);
        Block("Container", new Vector3(-5f, 2.6f, 20f), size, Paint("Container", colors[1]), 90f);
        Block("Container", new Vector3(2f, 0f, 22f), size, Paint("Container", colors[2]), 90f);
        Block("Container", new Vector3(9f, 0f, 26f), size, Paint("Container", colors[3]));
        Block("Container", new Vector3(-12f, 0f, 28f), size, Paint("Container", colors[2]));
        b.Figure(3, new Vector3(2f, 2.6f, 22f), 0f);
        // Seen through the 1 m gap between the red container, which ends at x = -2, and the green
        // one, which starts at x = -1. Shifting either of them can hide this figure entirely.
        b.Figure(4, new Vector3(-1.4f, 0f, 24f), 15f);
        var barrel = Paint("Barrel", new Color(0.7f, 0.2f, 0.15f));
        foreach (var (x, z) in new[] { (5.5f, 18f), (6.2f, 18.4f), (5.8f, 19.1f) }) Barrel(new Vector3(x, 0f, z), barrel);
        b.Figure(0, new Vector3(6.8f, 0f, 19.5f), -25f);
        b.Figure(2, new Vector3(-2f, 0f, 36f), 0f);
        var crate = Paint("Crate", new Color(0.66f, 0.5f, 0.3f));
        Crate(new Vector3(-8f, 0f, 15f), 1.2f, crate, 10f);
        Crate(new Vector3(-9.3f, 0f, 15.4f), 1f, crate, -20f);
        // bollards along the quay
        var iron = Paint("Bollard", new Color(0.2f, 0.2f, 0.22f));
        for (int i = 0; i < 6; i++) Solid(PrimitiveType.Cylinder, "Bollard", new Vector3(-14f + i * 6f, 0.35f, 54f), new Vector3(0.5f, 0.35f, 0.5f), iron);
        // a crane over the water
        var crane = Paint("Crane", new Color(0.9f, 0.7f, 0.15f));
        Block("CraneTower", new Vector3(14f, 0f, 45f), new Vector3(1.2f, 16f, 1.2f), crane);
        // Reaches from x = 1 to 15, so it passes through the tower at x = 14, and its top at 15.9
        // stays just under the tower's 16.
        Solid(PrimitiveType.Cube, "CraneArm", new Vector3(8f, 15.5f, 45f), new Vector3(14f, 0.8f, 0.8f), crane);
        Finish(new Vector3(-4f, 0f, 44f), new Color(0.2f, 0.7f, 0.3f));
    }

    /// <summary>A village street: one figure on a flat roof, one in a doorway behind a low wall, one behind a car; play starts after a count of three.</summary>
    static void Village(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 40f), new Vector2(140f, 120f));
        // The 2 cm of height keep the road's surface above the ground plane; level with it, the
        // two would flicker.
        Block("Road", new Vector3(0f, 0f, 40f), new Vector3(6f, 0.02f, 80f), Paint("Road", new Color(0.32f, 0.32f, 0.34f)));
        House(new Vector3(-8f, 0f, 22f), new Vector3(6f, 6f, 5f), new Color(0.9f, 0.85f, 0.72f), new Color(0.35f, 0.2f, 0.15f), 0f);
        House(new Vector3(8f, 0f, 28f), new Vector3(7f, 3.2f, 5f), new Color(0.72f, 0.8f, 0.86f), new Color(0.3f, 0.3f, 0.35f), 0f);
        House(new Vector3(-9f, 0f, 36f), new Vector3(6f, 3.2f, 5f), new Color(0.88f, 0.7f, 0.55f), new Color(0.4f, 0.2f, 0.16f), 0f);
        House(new Vector3(9f, 0f, 44f), new Vector3(6f, 6f, 6f), new Color(0.8f, 0.78f, 0.7f), new Color(0.3f, 0.25f, 0.22f), 0f);
        // House lays a roof 0.2 thick on its walls, so the standing height is wall height plus
        // 0.2: 3.2 + 0.2 = 3.4. The last figure of this stage stands on the other low house by the
        // same sum.
        b.Figure(1, new Vector3(7f, 3.4f, 28f), 10f);
        Block("GardenWall", new Vector3(-8f, 0f, 18.8f), new Vector3(5f, 1f, 0.4f), Paint("Wall", new Color(0.6f, 0.58f, 0.55f)));
        // Fits the half metre between the back of the garden wall at z = 19.0 and the house front
        // at 19.5; there is no room to move either one closer.
        b.Figure(0, new Vector3(-8f, 0f, 19.2f), 0f);
        Car(new Vector3(1.5f, 0f, 30f), new Color(0.2f, 0.45f, 0.8f), 8f);
        b.Figure(5, new Vector3(2.6f, 0f, 32.5f), -10f);
        b.Figure(2, new Vector3(-1.5f, 0f, 40f), 5f);
        b.Figure(3, new Vector3(-6.5f, 3.4f, 36f), 20f);
        var (trunk, leaves) = Greenery(new Color(0.28f, 0.5f, 0.22f));
        // Alternates sides at 4.2 from the middle, clear of the road's edge at 3, and starts at z
        // = 50, beyond the farthest figure.
        for (int i = 0; i < 6; i++) Tree(new Vector3(i % 2 == 0 ? -4.2f : 4.2f, 0f, 50f + i * 5f), 5f, trunk, leaves, i);
        StartCount(3f);
    }

    /// <summary>A forest: five figures among pines and trees, some half behind trunks, one up on a knoll; the stage runs against a timer.</summary>
    static void Forest(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 40f), new Vector2(140f, 120f));
        var (trunk, leaves) = Greenery(new Color(0.18f, 0.42f, 0.18f));
        var needles = Paint("Needles", new Color(0.12f, 0.32f, 0.16f));
        var stone = Paint("Stone", new Color(0.45f, 0.46f, 0.44f));
        Block("Knoll", new Vector3(6f, 0f, 30f), new Vector3(5f, 2f, 4f), Paint("Knoll", new Color(0.3f, 0.42f, 0.22f)), 10f);
        b.Figure(1, new Vector3(6f, 2f, 30f), -20f);
        b.Figure(0, new Vector3(-4.6f, 0f, 22f), 15f);
        // Covers about half of the figure behind it: the line from the camera to that figure
        // crosses z = 21 at x = -4.42, right at the trunk's edge of -4.4.
        Solid(PrimitiveType.Cylinder, "BigTrunk", new Vector3(-4f, 2.5f, 21f), new Vector3(0.8f, 2.5f, 0.8f), trunk);
        b.Figure(2, new Vector3(1f, 0f, 26f), 0f);
        b.Figure(4, new Vector3(-7f, 0f, 34f), 25f);
        b.Figure(5, new Vector3(2f, 0f, 38f), -5f);
        Rock(new Vector3(2.5f, 0f, 37f), new Vector3(2.2f, 1.6f, 1.4f), stone);
        for (int i = 0; i < 14; i++)
        {
            // Fixed steps wrapped by a remainder scatter the trees the same way in each build,
            // with x in -24 to 24 and z in 18 to 48. For i = 7, 51.1 wraps to 3.1 and gives x =
            // -20.9, and 35.7 wraps to 5.7 and gives z = 23.7. A changed step moves nearly all the
            // trees, so check that the figures can still be seen.
            float x = -24f + (i * 7.3f) % 48f;
            float z = 18f + (i * 5.1f) % 30f;
            if (MathF.Abs(x) < 3f && z < 30f) x += 6f;
            if (i % 2 == 0) Pine(new Vector3(x, 0f, z), 7f + i % 3, trunk, needles);
            else Tree(new Vector3(x, 0f, z + 2f), 6f + i % 2, trunk, leaves, i);
        }
        // A taller back row from z = 52, behind the scattered trees, closes off the view.
        for (int i = 0; i < 10; i++) Pine(new Vector3(-30f + i * 6.5f, 0f, 52f + (i % 2) * 5f), 10f + i % 3, trunk, needles);
        Timer(60f);
    }

    /// <summary>A building site: figures on scaffolds at two heights, behind a concrete block and by the crane, far and small.</summary>
    static void ConstructionSite(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 45f), new Vector2(160f, 130f));
        var steel = Paint("Steel", new Color(0.5f, 0.52f, 0.56f));
        var planks = Paint("Planks", new Color(0.62f, 0.48f, 0.3f));
        var concrete = Paint("Concrete", new Color(0.7f, 0.7f, 0.68f));
        Block("Shell", new Vector3(-10f, 0f, 38f), new Vector3(8f, 9f, 8f), concrete);
        Platform(new Vector3(-3f, 0f, 30f), new Vector3(4f, 3f, 2.5f), steel, planks);
        Platform(new Vector3(-4.5f, 3.15f, 33f), new Vector3(4f, 3f, 2.5f), steel, planks);
        b.Figure(3, new Vector3(-3f, 3.15f, 30f), 10f);
        // A platform's floor is 0.15 thick on top of its legs, so the lower one is stood on at
        // 3.15. The upper one starts at that height and adds another 3.15, which gives 6.3.
        b.Figure(3, new Vector3(-4.5f, 6.3f, 33f), 20f);
        Block("ConcreteBlock", new Vector3(4f, 0f, 27f), new Vector3(3f, 1.1f, 1.2f), concrete, -10f);
        b.Figure(0, new Vector3(4.2f, 0f, 28f), -5f);
        var crane = Paint("Crane", new Color(0.95f, 0.72f, 0.12f));
        Block("CraneTower", new Vector3(10f, 0f, 42f), new Vector3(1.4f, 22f, 1.4f), crane);
        Solid(PrimitiveType.Cube, "CraneArm", new Vector3(3f, 21.5f, 42f), new Vector3(20f, 0.9f, 0.9f), crane);
        b.Figure(2, new Vector3(8.5f, 0f, 40f), -25f);
        b.Figure(5, new Vector3(0f, 0f, 44f), 0f);
        var sand = Paint("Sand", new Color(0.8f, 0.68f, 0.45f));
        // Centred at ground height, so just the upper half of the ball shows, a mound 1.2 high.
        Solid(PrimitiveType.Sphere, "SandPile", new Vector3(-1f, 0f, 24f), new Vector3(4f, 2.4f, 3f), sand);
        foreach (var x in new[] { 6f, 7.2f }) Barrel(new Vector3(x, 0f, 24f), Paint("Barrel", new Color(0.2f, 0.35f, 0.7f)));
        var fence = Paint("SiteFence", new Color(0.85f, 0.35f, 0.12f));
        // Panels 4.8 wide set 5 apart leave gaps of 0.2 between them.
        for (int i = 0; i < 8; i++) Block("SiteFence", new Vector3(-18f + i * 5f, 0f, 52f), new Vector3(4.8f, 1.8f, 0.1f), fence);
    }

    /// <summary>A town at dusk: six figures up to fifty metres out, on roofs, in the street and behind cars.</summary>
    static void DuskTown(StageBuilder b)
    {
        Ground(b.setting.ground, new Vector3(0f, 0f, 50f), new Vector2(160f, 160f));
        Block("Street", new Vector3(0f, 0f, 50f), new Vector3(8f, 0.02f, 110f), Paint("Asphalt", new Color(0.2f, 0.2f, 0.22f)));
        var walls = new[] { new Color(0.7f, 0.62f, 0.55f), new Color(0.55f, 0.58f, 0.66f), new Color(0.75f, 0.7f, 0.6f), new Color(0.6f, 0.5f, 0.48f) };
        var roof = new Color(0.22f, 0.2f, 0.24f);
        for (int i = 0; i < 6; i++)
        {
            float z = 20f + i * 9f;
            // Left houses go 6, 9, 12 and repeat; right ones alternate 9 and 6. The roof figures
            // below rely on this: i = 0 left and i = 1 right carry the ones at 6.2, and i = 2 left
            // the one at 12.2.
            float hl = 6f + (i % 3) * 3f, hr = 9f - (i % 2) * 3f;
            // A house's front faces -z, so -90 turns it toward the street from the left and 90
            // from the right. The right row sits 4 m farther on, so the gaps between houses do not
            // line up.
            House(new Vector3(-10f, 0f, z), new Vector3(7f, hl, 7f), walls[i % 4], roof, -90f);
            House(new Vector3(10f, 0f, z + 4f), new Vector3(7f, hr, 7f), walls[(i + 2) % 4], roof, 90f);
        }
        b.Figure(4, new Vector3(-9f, 6.2f, 20f), 30f);
        b.Figure(1, new Vector3(7f, 6.2f, 33f), -30f);
        Car(new Vector3(-2f, 0f, 30f), new Color(0.7f, 0.15f, 0.12f), 3f);
        // Stands about 0.6 m behind the car's rear, which lies near z = 32; the next car and
        // figure are paired the same way.
        b.Figure(5, new Vector3(-1.2f, 0f, 32.6f), 0f);
        Car(new Vector3(2.5f, 0f, 44f), new Color(0.85f, 0.85f, 0.82f), -6f);
        b.Figure(0, new Vector3(3f, 0f, 46.5f), -10f);
        b.Figure(2, new Vector3(-2.5f, 0f, 52f), 10f);
        b.Figure(3, new Vector3(-9f, 12.2f, 38f), 20f);
        // street lamps
        var pole = Paint("Lamp", new Color(0.15f, 0.15f, 0.17f));
        var lamp = Paint("LampLight", new Color(1f, 0.9f, 0.6f));
        for (int i = 0; i < 5; i++)
        {
            float x = i % 2 == 0 ? -4.6f : 4.6f;
            Solid(PrimitiveType.Cylinder, "LampPost", new Vector3(x, 2.2f, 16f + i * 10f), new Vector3(0.16f, 2.2f, 0.16f), pole);
            // The head's underside at about 4.28 overlaps the post's top at 4.4, so the two look
            // joined. It has no collider, so shots pass through the head but not the post.
            Solid(PrimitiveType.Sphere, "LampHead", new Vector3(x, 4.5f, 16f + i * 10f), new Vector3(0.45f, 0.45f, 0.45f), lamp, 0f, false);
        }
    }
}
