/*
 * Builds the figures and their animator in code and registers them as catalogue templates.
 * BuildFigure turns the Bones table into a joint hierarchy below "Model", hangs painted primitives
 * on the joints with Piece, sets the layer and hands the bones to RigFigure for physics and
 * posing. The animator's clips are written with ClipBuilder, which gathers rotation and hips keys
 * and turns bone names into paths through BonePath. Hierarchy and clips therefore depend on the
 * same table: a renamed or moved bone changes both, and the names in KeyedBones and in the clips
 * have to follow.
 */
using System.Numerics;
using Kestrel;
using Quillworks;

namespace Stillshot.Content;

/// <summary>
/// The humanoid figures the player shoots: low-poly people made of capsules, spheres and boxes on a
/// bone hierarchy, about 1.75 units tall with the root at the feet, facing +z. Each colour scheme is
/// a template "Figures/NAME"; the figure's root carries the character component, its "Model" child
/// the animator with the code-authored clips "Idle" (breathing, the default), "Death" (falls on its
/// back, on the trigger "Death") and "Run" (on the bool "Run"). The body parts that take shots carry
/// colliders on the "Target" layer.
/// </summary>
public static partial class StillshotContent
{
    /// <summary>
    /// Plain figures lie directly below this prefix, hosts below "Figures/Host/" and the player at
    /// "Figures/Player", so a scheme named "Player" would claim the player's path.
    /// </summary>
    public const string FigurePathPrefix = "Figures/";
    public const string FigureControllerPath = "Animations/Figure";
    public const float FigureHeight = 1.75f;
    /// <summary>The hips' height above the feet when standing.</summary>
    public const float HipsHeight = 0.95f;

    /// <summary>What a figure wears on its head.</summary>
    public enum Headwear { Hair, Cap, Helmet, Beanie }

    /// <summary>One colour scheme of the figure.</summary>
    public sealed record FigureScheme(string name, Color shirt, Color pants, Color skin, Color shoes, Color hair, Headwear headwear);

    /// <summary>The schemes, each different enough to read apart at a distance.</summary>
    public static readonly IReadOnlyList<FigureScheme> FigureSchemes = new[]
    {
        new FigureScheme("RedJacket", new Color(0.78f, 0.16f, 0.13f), new Color(0.18f, 0.2f, 0.28f), new Color(0.93f, 0.74f, 0.58f), new Color(0.12f, 0.09f, 0.07f), new Color(0.28f, 0.17f, 0.09f), Headwear.Hair),
        new FigureScheme("Olive", new Color(0.38f, 0.43f, 0.2f), new Color(0.3f, 0.27f, 0.17f), new Color(0.7f, 0.5f, 0.36f), new Color(0.16f, 0.13f, 0.1f), new Color(0.14f, 0.14f, 0.14f), Headwear.Beanie),
        new FigureScheme("Blue", new Color(0.17f, 0.38f, 0.8f), new Color(0.8f, 0.74f, 0.58f), new Color(0.52f, 0.36f, 0.26f), new Color(0.3f, 0.2f, 0.12f), new Color(0.07f, 0.06f, 0.06f), Headwear.Cap),
        new FigureScheme("HiVis", new Color(0.96f, 0.74f, 0.08f), new Color(0.24f, 0.24f, 0.27f), new Color(0.9f, 0.69f, 0.54f), new Color(0.1f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.92f), Headwear.Helmet),
        new FigureScheme("Suit", new Color(0.13f, 0.13f, 0.16f), new Color(0.11f, 0.11f, 0.13f), new Color(0.96f, 0.8f, 0.68f), new Color(0.05f, 0.05f, 0.05f), new Color(0.85f, 0.7f, 0.35f), Headwear.Hair),
        new FigureScheme("Purple", new Color(0.5f, 0.24f, 0.62f), new Color(0.1f, 0.1f, 0.12f), new Color(0.8f, 0.6f, 0.45f), new Color(0.85f, 0.85f, 0.85f), new Color(0.7f, 0.25f, 0.1f), Headwear.Cap),
    };

    public static string FigurePath(FigureScheme scheme) => FigurePathPrefix + scheme.name;

    /// <summary>
    /// Registers the controller, then a plain and a host template for each scheme and one player
    /// template: six schemes give 13 templates. The controller has to be in the catalogue by the
    /// time a figure is built, since BuildFigure loads it by path.
    /// </summary>
    static void AddFigures(ContentCatalog content)
    {
        content.AddLazy(FigureControllerPath, BuildFigureController);
        foreach (var scheme in FigureSchemes)
        {
            // The builders are lambdas that run after this loop has moved on, so each one holds
            // its own scheme.
            var s = scheme;
            content.AddTemplate(FigurePath(s), () => BuildFigure(s));
            content.AddTemplate(HostFigurePath(s), () => BuildFigure(s, typeof(HostBehaviour), HostFigurePath(s), false));
        }
        // The player's scheme is picked by position: index 2 is "Blue". Reordering FigureSchemes
        // changes what the player wears.
        content.AddTemplate(PlayerFigurePath, () => BuildFigure(FigureSchemes[PlayerScheme], typeof(PlayerBehaviour), PlayerFigurePath, true));
    }

    /// <summary>Bone names from the model down, with their parent and local position when standing.</summary>
    static readonly (string bone, string parent, Vector3 position)[] Bones =
    {
        ("Hips", "", new Vector3(0f, HipsHeight, 0f)),
        ("Spine", "Hips", new Vector3(0f, 0.1f, 0f)),
        ("Chest", "Spine", new Vector3(0f, 0.2f, 0f)),
        ("Neck", "Chest", new Vector3(0f, 0.22f, 0f)),
        ("Head", "Neck", new Vector3(0f, 0.08f, 0f)),
        ("UpperArm_L", "Chest", new Vector3(-0.21f, 0.18f, 0f)),
        ("LowerArm_L", "UpperArm_L", new Vector3(0f, -0.28f, 0f)),
        ("Hand_L", "LowerArm_L", new Vector3(0f, -0.25f, 0f)),
        ("UpperArm_R", "Chest", new Vector3(0.21f, 0.18f, 0f)),
        ("LowerArm_R", "UpperArm_R", new Vector3(0f, -0.28f, 0f)),
        ("Hand_R", "LowerArm_R", new Vector3(0f, -0.25f, 0f)),
        ("UpperLeg_L", "Hips", new Vector3(-0.1f, -0.04f, 0f)),
        ("LowerLeg_L", "UpperLeg_L", new Vector3(0f, -0.43f, 0f)),
        ("Foot_L", "LowerLeg_L", new Vector3(0f, -0.42f, 0f)),
        ("UpperLeg_R", "Hips", new Vector3(0.1f, -0.04f, 0f)),
        ("LowerLeg_R", "UpperLeg_R", new Vector3(0f, -0.43f, 0f)),
        ("Foot_R", "LowerLeg_R", new Vector3(0f, -0.42f, 0f)),
    };

    /// <summary>The path of a bone below "Model" ("Hips/Spine/Chest").</summary>
    public static string BonePath(string bone)
    {
        // Climbs from the bone to the model, putting each name in front: "Chest" gives "Chest",
        // then "Spine/Chest", then "Hips/Spine/Chest", and the empty parent of "Hips" ends the
        // loop. The name must be in the table: for an unknown one Array.Find returns a default
        // tuple whose parent is null, and the loop test throws.
        var parts = new List<string>();
        for (string b = bone; b.Length > 0;)
        {
            parts.Insert(0, b);
            b = Array.Find(Bones, x => x.bone == b).parent;
        }
        return string.Join("/", parts);
    }

    static SceneObject BuildFigure(FigureScheme s) => BuildFigure(s, typeof(CharacterBehaviour), FigurePathPrefix + s.name, false);

    /// <summary>
    /// Builds in a fixed order: joints, then pieces, then layer, then rig. RigFigure searches the
    /// finished figure for colliders and places handles and elbow and knee poles from the joints'
    /// world positions, so the figure must be complete and in its standing pose by then.
    /// </summary>
    static SceneObject BuildFigure(FigureScheme s, Type rootType, string templateName, bool playable)
    {
        int target = LayerOf("Target");
        var root = SceneObject.CreateTemplate(templateName, rootType);
        // The animator sits on "Model", so clip paths start below it, at "Hips". An extra object
        // between the model and the hips would break every path.
        var model = SceneObject.CreateChild(root, "Model", false, typeof(Animator), typeof(AnimatorBehaviour));
        model.GetComponent<Animator>()!.runtimeAnimatorController = Resources.Load<AnimatorController>(FigureControllerPath);

        var bones = new Dictionary<string, SceneObject>();
        foreach (var (bone, parent, position) in Bones)
        {
            var type = bone == "Hips" ? typeof(HipsBehaviour) : bone == "Spine" ? typeof(SpineFixed) : typeof(JointBehaviour);
            // The parent is looked up among the joints already made, so the Bones table must list
            // a parent before its children; otherwise this lookup throws.
            var o = SceneObject.CreateChild(parent.Length == 0 ? model : bones[parent], bone, false, type);
            // Offsets add up along the chain: an ankle ends at 0.95 - 0.04 - 0.43 - 0.42 = 0.06
            // above the root, which leaves room for the shoe below it.
            o.transform.localPosition = position;
            bones[bone] = o;
        }

        var shirt = Paint(s.name + " Shirt", s.shirt);
        var pants = Paint(s.name + " Pants", s.pants);
        var skin = Paint(s.name + " Skin", s.skin);
        var shoes = Paint(s.name + " Shoes", s.shoes);
        // Colours the headwear as well as real hair: the cap, its brim, the helmet and the beanie
        // all use it.
        var hair = Paint(s.name + " Hair", s.hair);
        var eyes = Paint(s.name + " Eyes", new Color(0.08f, 0.07f, 0.07f));

        // the trunk
        Piece(bones["Hips"], "Pelvis", PrimitiveType.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(0.33f, 0.2f, 0.2f), pants, true);
        // The last argument decides whether shots can hit the piece. Belly, neck, eyes, headwear,
        // palms and shoes have no collider; the pelvis, torso, skull and the four long pieces on
        // each side do. RigFigure leaves the pelvis to the hips' body and gives each of the other
        // ten a kinematic body of its own.
        Piece(bones["Spine"], "Belly", PrimitiveType.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.31f, 0.22f, 0.19f), shirt, false);
        Piece(bones["Chest"], "Torso", PrimitiveType.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.26f, 0.22f), shirt, true);
        Piece(bones["Neck"], "NeckPiece", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.09f, 0.05f, 0.09f), skin, false);
        // the head, its face towards +z, and what it wears
        Piece(bones["Head"], "Skull", PrimitiveType.Sphere, new Vector3(0f, 0.11f, 0f), new Vector3(0.21f, 0.23f, 0.21f), skin, true);
        Piece(bones["Head"], "Eyes", PrimitiveType.Cube, new Vector3(0f, 0.13f, 0.095f), new Vector3(0.12f, 0.03f, 0.02f), eyes, false);
        // There is no default case, so a new Headwear value leaves the head bare until it gets a
        // case here.
        switch (s.headwear)
        {
            case Headwear.Hair:
                Piece(bones["Head"], "HairPiece", PrimitiveType.Sphere, new Vector3(0f, 0.16f, -0.02f), new Vector3(0.225f, 0.17f, 0.225f), hair, false);
                break;
            case Headwear.Cap:
                Piece(bones["Head"], "CapPiece", PrimitiveType.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.225f, 0.15f, 0.225f), hair, false);
                Piece(bones["Head"], "Brim", PrimitiveType.Cube, new Vector3(0f, 0.18f, 0.11f), new Vector3(0.18f, 0.025f, 0.1f), hair, false);
                break;
            case Headwear.Helmet:
                Piece(bones["Head"], "HelmetPiece", PrimitiveType.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.26f, 0.19f, 0.27f), hair, false);
                break;
            case Headwear.Beanie:
                Piece(bones["Head"], "BeaniePiece", PrimitiveType.Sphere, new Vector3(0f, 0.18f, -0.01f), new Vector3(0.23f, 0.2f, 0.23f), hair, false);
                break;
        }
        // arms and legs
        foreach (var side in new[] { "_L", "_R" })
        {
            // Limb pieces hang about half way down their bone, because a bone's origin is its
            // upper joint: the sleeve's centre is at -0.14 on an upper arm 0.28 long, the thigh's
            // at -0.21 on 0.43. If a length in Bones changes, the centre and scale here must
            // change too.
            Piece(bones["UpperArm" + side], "Sleeve" + side, PrimitiveType.Capsule, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.17f, 0.11f), shirt, true);
            Piece(bones["LowerArm" + side], "Forearm" + side, PrimitiveType.Capsule, new Vector3(0f, -0.12f, 0f), new Vector3(0.09f, 0.15f, 0.09f), skin, true);
            Piece(bones["Hand" + side], "Palm" + side, PrimitiveType.Sphere, new Vector3(0f, -0.04f, 0f), new Vector3(0.085f, 0.1f, 0.07f), skin, false);
            Piece(bones["UpperLeg" + side], "Thigh" + side, PrimitiveType.Capsule, new Vector3(0f, -0.21f, 0f), new Vector3(0.15f, 0.24f, 0.15f), pants, true);
            Piece(bones["LowerLeg" + side], "Shin" + side, PrimitiveType.Capsule, new Vector3(0f, -0.2f, 0f), new Vector3(0.125f, 0.23f, 0.125f), pants, true);
            Piece(bones["Foot" + side], "Shoe" + side, PrimitiveType.Cube, new Vector3(0f, -0.035f, 0.04f), new Vector3(0.11f, 0.07f, 0.24f), shoes, false);
        }

        // Must come before RigFigure, which puts its body box on "Ignore Raycast"; setting the
        // whole tree afterwards would turn that box into a target. The face joint and the poles
        // also copy their layer from the head and the model, so those need theirs already.
        root.SetLayer(target, true);
        RigFigure(root, bones, playable);
        return root;
    }

    /// <summary>A body part under a bone: a primitive mesh, and its collider when it takes shots.</summary>
    static SceneObject Piece(SceneObject bone, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, bool collider)
    {
        var o = SceneObject.CreateChild(bone, name, false, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = position;
        // The scale goes on the piece, which has no children, and not on the bone, where it would
        // stretch every joint further down the chain.
        o.transform.localScale = scale;
        var mesh = RenderModule.current.GetPrimitiveMesh(type);
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        if (collider) Primitives.AddCollider(o, type, mesh);
        return o;
    }

    // ---------------- the clips ----------------

    /// <summary>
    /// The figure's animator: "Idle" by default; any state goes to "Death" on the trigger "Death"
    /// (and stays there); "Idle" and "Run" follow the bool "Run".
    /// </summary>
    static AnimatorController BuildFigureController()
    {
        var c = new AnimatorController("Figure");
        c.AddParameter(TargetBehaviourBase.DeathTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", IdleClip());
        var death = c.AddState("Death", DeathClip());
        var run = c.AddState("Run", RunClip());
        // "Run" has to be spelled the same in the parameter, in both conditions and in the code
        // that sets it.
        idle.AddTransition(run).When("Run").WithDuration(0.15f);
        run.AddTransition(idle).WhenNot("Run").WithDuration(0.15f);
        // The blend into death is shorter than the 0.15 between idle and run, because the clip's
        // jolt is keyed at 0.12 s and a long blend would wash it out.
        c.baseLayer.AddAnyStateTransition(death).When(TargetBehaviourBase.DeathTrigger).WithDuration(0.08f);
        return c;
    }

    /// <summary>Bones every clip keys, so a cross-fade never leaves one behind.</summary>
    static readonly string[] KeyedBones =
        { "Spine", "Chest", "Neck", "Head", "UpperArm_L", "LowerArm_L", "UpperArm_R", "LowerArm_R", "UpperLeg_L", "LowerLeg_L", "UpperLeg_R", "LowerLeg_R" };

    /// <summary>A clip with the hips at their standing place and every keyed bone at rest at time 0 and at <paramref name="length"/>.</summary>
    sealed class ClipBuilder
    {
        public readonly AnimationClip clip;
        /// <summary>
        /// Rotation keys by bone name, in degrees; names become paths only in Build.
        /// </summary>
        readonly Dictionary<string, List<(float t, Vector3 e)>> euler = new();
        /// <summary>
        /// Hips positions are kept apart because the hips are the only bone whose position is
        /// keyed; the others only turn, so limb lengths stay fixed.
        /// </summary>
        readonly List<(float t, Vector3 p)> hips = new();

        public ClipBuilder(string name, bool loop, ClipInterpolation interpolation)
        {
            clip = new AnimationClip(name, loop) { interpolation = interpolation };
        }

        /// <summary>
        /// Adds one rotation key and returns the builder for chaining. Keys are kept in call order
        /// and not sorted, so give them in rising time. A positive x tips the trunk forward but
        /// swings a hanging limb back: -40 on a thigh brings the knee forward, and a positive angle
        /// on a lower leg folds it behind.
        /// </summary>
        public ClipBuilder Rot(string bone, float t, float x, float y, float z)
        {
            if (!euler.TryGetValue(bone, out var keys)) euler[bone] = keys = new();
            keys.Add((t, new Vector3(x, y, z)));
            return this;
        }

        /// <summary>
        /// Keys the place and the turn of the hips together. The position is the full local one
        /// below "Model", not an offset, which is why callers start from HipsHeight.
        /// </summary>
        public ClipBuilder Hips(float t, float x, float y, float z, float pitch = 0f, float yaw = 0f, float roll = 0f)
        {
            hips.Add((t, new Vector3(x, y, z)));
            return Rot("Hips", t, pitch, yaw, roll);
        }

        /// <summary>
        /// Fills in missing bones, then copies all keys into the clip. Length only times the filler
        /// keys; callers must end their own keys there themselves. Build once per builder, since a
        /// second call would add the same keys to the same clip again.
        /// </summary>
        public AnimationClip Build(float length)
        {
            // "Run" relies on this for the chest, neck and head; "Idle" and "Death" key all twelve
            // bones themselves. Hands and feet are not in the list and no clip turns them.
            foreach (var bone in KeyedBones)
                if (!euler.ContainsKey(bone)) Rot(bone, 0f, 0f, 0f, 0f).Rot(bone, length, 0f, 0f, 0f);
            // Has to run before the loop below, because Hips also adds a rotation entry to the
            // dictionary which that loop walks through.
            if (hips.Count == 0) Hips(0f, 0f, HipsHeight, 0f).Hips(length, 0f, HipsHeight, 0f);
            foreach (var (bone, keys) in euler)
            {
                string path = BonePath(bone);
                foreach (var (t, e) in keys) clip.AddEulerKey(path, t, e);
            }
            foreach (var (t, p) in hips) clip.AddPositionKey("Hips", t, p);
            return clip;
        }
    }

    /// <summary>Breathing: a slow sway of the spine and chest, the head looking about, the arms hanging loose.</summary>
    static AnimationClip IdleClip()
    {
        // One breath in seconds. The clip loops, so every bone's keys at 0 and L must match or the
        // figure jumps at each wrap.
        const float L = 2.4f;
        var b = new ClipBuilder("Idle", true, ClipInterpolation.Smooth);
        b.Hips(0f, 0f, HipsHeight, 0f).Hips(L * 0.5f, 0f, HipsHeight - 0.012f, 0f, 1f).Hips(L, 0f, HipsHeight, 0f);
        b.Rot("Spine", 0f, 0f, 0f, 0f).Rot("Spine", L * 0.5f, 2.5f, 0f, 1f).Rot("Spine", L, 0f, 0f, 0f);
        // The chest works against the hips and spine: their pitches add up to -1 at the ends and 1
        // + 2.5 - 4 = -0.5 in the middle, and the rolls of 1 and -1 cancel. The trunk moves while
        // the head stays almost level.
        b.Rot("Chest", 0f, -1f, 0f, 0f).Rot("Chest", L * 0.5f, -4f, 0f, -1f).Rot("Chest", L, -1f, 0f, 0f);
        b.Rot("Neck", 0f, 0f, 0f, 0f).Rot("Neck", L, 0f, 0f, 0f);
        b.Rot("Head", 0f, 0f, 0f, 0f).Rot("Head", L * 0.25f, 2f, 8f, 0f).Rot("Head", L * 0.75f, 2f, -8f, 0f).Rot("Head", L, 0f, 0f, 0f);
        // Here s is the side's sign on x, so a roll of s * 7 turns both arms away from the body:
        // -7 on the left, 7 on the right.
        foreach (var (side, s) in new[] { ("_L", -1f), ("_R", 1f) })
        {
            b.Rot("UpperArm" + side, 0f, 2f, 0f, s * 7f).Rot("UpperArm" + side, L * 0.5f, 4f, 0f, s * 10f).Rot("UpperArm" + side, L, 2f, 0f, s * 7f);
            b.Rot("LowerArm" + side, 0f, -10f, 0f, 0f).Rot("LowerArm" + side, L * 0.5f, -16f, 0f, 0f).Rot("LowerArm" + side, L, -10f, 0f, 0f);
            b.Rot("UpperLeg" + side, 0f, 0f, 0f, s * 3f).Rot("UpperLeg" + side, L, 0f, 0f, s * 3f);
            b.Rot("LowerLeg" + side, 0f, 0f, 0f, 0f).Rot("LowerLeg" + side, L, 0f, 0f, 0f);
        }
        return b.Build(L);
    }

    /// <summary>Struck: a jolt back, the knees giving way, then down on its back with the arms flung out.</summary>
    static AnimationClip DeathClip()
    {
        var b = new ClipBuilder("Death", false, ClipInterpolation.Linear);
        // The fall is carried by the hips: they sink from 0.95 to 0.13, slide back 0.65 and pitch
        // to -90, flat on the back. The pitch passes that at 0.86 s with -92 and settles, which
        // reads as a small bounce. The end height stays above 0 because the hips lie inside the
        // trunk.
        b.Hips(0f, 0f, HipsHeight, 0f)
         .Hips(0.12f, 0f, HipsHeight - 0.02f, -0.08f, -10f)
         .Hips(0.4f, 0f, 0.62f, -0.3f, -35f, 0f, 4f)
         .Hips(0.72f, 0f, 0.2f, -0.6f, -84f, 0f, 6f)
         .Hips(0.86f, 0f, 0.16f, -0.64f, -92f, 0f, 5f)
         .Hips(1.0f, 0f, 0.13f, -0.65f, -90f, 0f, 5f);
        b.Rot("Spine", 0f, 0f, 0f, 0f).Rot("Spine", 0.12f, -8f, 0f, 0f).Rot("Spine", 0.5f, -6f, 0f, 0f).Rot("Spine", 1f, 0f, 0f, 0f);
        b.Rot("Chest", 0f, 0f, 0f, 0f).Rot("Chest", 0.12f, -14f, 0f, 0f).Rot("Chest", 0.5f, -8f, 0f, 0f).Rot("Chest", 1f, 0f, 0f, 0f);
        b.Rot("Neck", 0f, 0f, 0f, 0f).Rot("Neck", 0.12f, -12f, 0f, 0f).Rot("Neck", 0.72f, 15f, 0f, 0f).Rot("Neck", 1f, 5f, 0f, 0f);
        b.Rot("Head", 0f, 0f, 0f, 0f).Rot("Head", 0.12f, -15f, 0f, 0f).Rot("Head", 0.72f, 10f, 20f, 0f).Rot("Head", 1f, 0f, 25f, 0f);
        foreach (var (side, s) in new[] { ("_L", -1f), ("_R", 1f) })
        {
            b.Rot("UpperArm" + side, 0f, 0f, 0f, s * 7f).Rot("UpperArm" + side, 0.15f, -30f, 0f, s * 45f)
             .Rot("UpperArm" + side, 0.5f, -60f, 0f, s * 70f).Rot("UpperArm" + side, 0.8f, -10f, 0f, s * 80f).Rot("UpperArm" + side, 1f, 0f, 0f, s * 78f);
            b.Rot("LowerArm" + side, 0f, -10f, 0f, 0f).Rot("LowerArm" + side, 0.3f, -40f, 0f, 0f).Rot("LowerArm" + side, 1f, -15f, 0f, 0f);
            // Thigh and shin buckle together at 0.4 s, with the thigh at -45 and the shin at 70,
            // while the hips are down to 0.62; both then straighten as the body lands.
            b.Rot("UpperLeg" + side, 0f, 0f, 0f, s * 3f).Rot("UpperLeg" + side, 0.4f, -45f, 0f, s * 6f)
             .Rot("UpperLeg" + side, 0.75f, -20f, 0f, s * 10f).Rot("UpperLeg" + side, 1f, -8f, 0f, s * 12f);
            b.Rot("LowerLeg" + side, 0f, 0f, 0f, 0f).Rot("LowerLeg" + side, 0.4f, 70f, 0f, 0f)
             .Rot("LowerLeg" + side, 0.75f, 30f, 0f, 0f).Rot("LowerLeg" + side, 1f, 12f, 0f, 0f);
        }
        return b.Build(1f);
    }

    /// <summary>A jog: the legs striding, the arms swinging against them, the body leaning forward and bobbing.</summary>
    static AnimationClip RunClip()
    {
        // One full cycle of two steps, so each step takes 0.33 s. As in "Idle", the keys at 0 and
        // L match for the loop.
        const float L = 0.66f;
        var b = new ClipBuilder("Run", true, ClipInterpolation.Linear);
        // The hips bob twice per cycle, once for each step: lowest, 0.91, at 0, half and L, when
        // the legs are furthest apart, and back at 0.95 as they pass each other.
        b.Hips(0f, 0f, HipsHeight - 0.04f, 0f, 8f).Hips(L * 0.25f, 0f, HipsHeight, 0f, 8f).Hips(L * 0.5f, 0f, HipsHeight - 0.04f, 0f, 8f)
         .Hips(L * 0.75f, 0f, HipsHeight, 0f, 8f).Hips(L, 0f, HipsHeight - 0.04f, 0f, 8f);
        b.Rot("Spine", 0f, 6f, 0f, 0f).Rot("Spine", L, 6f, 0f, 0f);
        // Here s is the phase of the stride and not the side's sign as in the other clips: the
        // left leg starts forward at -40 and the right one back at 40.
        foreach (var (side, s) in new[] { ("_L", 1f), ("_R", -1f) })
        {
            b.Rot("UpperLeg" + side, 0f, -40f * s, 0f, 0f).Rot("UpperLeg" + side, L * 0.5f, 40f * s, 0f, 0f).Rot("UpperLeg" + side, L, -40f * s, 0f, 0f);
            // The knees take turns: at a quarter of the cycle the left is at 80 and the right at
            // 20, at three quarters the reverse.
            b.Rot("LowerLeg" + side, 0f, 20f, 0f, 0f).Rot("LowerLeg" + side, L * 0.25f, s > 0 ? 80f : 20f, 0f, 0f)
             .Rot("LowerLeg" + side, L * 0.75f, s > 0 ? 20f : 80f, 0f, 0f).Rot("LowerLeg" + side, L, 20f, 0f, 0f);
            // The arm takes the opposite sign to the leg on its side, so the left arm is back at
            // 35 while the left leg is forward. The roll uses -s because s is 1 on the left here,
            // and -8 there still holds the arm away from the body.
            b.Rot("UpperArm" + side, 0f, 35f * s, 0f, -s * 8f).Rot("UpperArm" + side, L * 0.5f, -35f * s, 0f, -s * 8f).Rot("UpperArm" + side, L, 35f * s, 0f, -s * 8f);
            b.Rot("LowerArm" + side, 0f, -70f, 0f, 0f).Rot("LowerArm" + side, L, -70f, 0f, 0f);
        }
        return b.Build(L);
    }
}
