/*
 * Reads a particle effect from JSON, checks it, and writes its values onto emitters. Parse builds
 * the node tree and runs the whole apply pass once against throwaway modules, so a bad key or
 * value comes back as a problem text instead of reaching an emitter. ApplyTo then walks the same
 * kept tree again for each emitter it is given, handing each section's keys through Each to a
 * switch that sets one property. The small readers at the end turn a node into a number, flag,
 * enum, vector, curve or colour, and report failure by throwing FormatException with the path of
 * the value. That exception type is the contract between them and Parse, the one place that
 * catches it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.Effects;

/// <summary>
/// Particle effects authored as JSON (content/effects/NAME.json): one object per module ("main", "emission",
/// "shape", "velocityOverLifetime", "sizeOverLifetime", "colorOverLifetime", "rotationOverLifetime",
/// "textureSheet") and "render" (sprite name, blend). A value may be a number (constant), [min, max] (random between
/// two constants), {"curve": [[t, v], ...], "multiplier": m}, or {"min": [...], "max": [...]} (random between two
/// curves). Colours are "#RRGGBB[AA]", {"min": c, "max": c} or {"gradient": [[t, c], ...]}. Unknown keys and bad
/// values are refused with their path, so a broken effect never ships.
/// </summary>
public sealed class ParticleEffectFile
{
    /// <summary>
    /// The parsed tree is kept for the life of the object because ApplyTo reads it afresh on each
    /// call. Nothing here writes to it, so one instance can serve many emitters with the same
    /// result.
    /// </summary>
    private readonly JsonObject root;

    /// <summary>
    /// Private, so an instance comes only from Parse, which hands it out once its trial run has
    /// passed.
    /// </summary>
    private ParticleEffectFile(string name, JsonObject root)
    {
        Name = name;
        this.root = root;
    }

    public string Name { get; }

    /// <summary>The sprite name the renderer draws (looked up by the caller), or null.</summary>
    public string? Sprite { get; private set; }

    /// <summary>
    /// Filled by the render section while the sections are applied, so Parse's trial run has
    /// already set it when the caller gets the object. A file that names no blend keeps Alpha.
    /// </summary>
    public BlendMode Blend { get; private set; } = BlendMode.Alpha;

    /// <summary>Parses and checks a file; null with <paramref name="problem"/> ("name: path: what") when it is bad.</summary>
    public static ParticleEffectFile? Parse(string name, string json, out string? problem)
    {
        problem = null;
        JsonNode? node;
        try
        {
            // a key listed twice is refused here: the object would otherwise fail on its first read
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            problem = $"{name}: not JSON ({e.Message})";
            return null;
        }
        // The JSON text null parses to a null node, so it ends here too, along with arrays and
        // bare values.
        if (node is not JsonObject obj)
        {
            problem = $"{name}: the file must hold one object";
            return null;
        }
        var file = new ParticleEffectFile(name, obj);
        try
        {
            // a trial run on a scratch emitter checks every key and value
            var scratch = new ParticleEmitterSettings();
            // The settings are scratch but the file object is the real one: this pass also stores
            // Sprite and Blend on it, which is why a caller can read both before applying the
            // effect to anything.
            file.ApplyTo(scratch);
        }
        catch (FormatException e)
        {
            // The message already starts with the path, so only the name is put in front, giving
            // for example "spark: main.loop: must be true or false". A reader that threw another
            // exception type would escape this catch and break the promise of a null result.
            problem = $"{name}: {e.Message}";
            return null;
        }
        return file;
    }

    /// <summary>Sets the emitter's modules from the file (and the renderer's blend, when one is given).</summary>
    public void ApplyTo(ParticleEmitter emitter, ParticleEmitterRenderer? renderer = null)
    {
        // The settings wrap the emitter's own module objects, so the pass that filled scratch
        // modules in Parse now writes to the live ones. Only settings named in the file are
        // written; all others keep the values the emitter had before.
        ApplyTo(new ParticleEmitterSettings(emitter.Main, emitter.Emission, emitter.Shape, emitter.VelocityOverLifetime,
            emitter.SizeOverLifetime, emitter.ColorOverLifetime, emitter.RotationOverLifetime, emitter.TextureSheet));
        // The seed belongs to the emitter and not to a module, so it is set here; the section pass
        // only checks that it is a number. Without a seed in the file the emitter keeps its own.
        if (root["seed"] is { } seed)
            emitter.Seed = (uint)Number(seed, "seed");
        if (renderer is not null)
        {
            // Material.Default is one shared object, so writing a blend to it would change
            // everything else drawn with it. A renderer with no material or the default one gets a
            // new material; any other is kept and its blend is overwritten in place, with Alpha if
            // the file gives none.
            var material = renderer.Material is null || ReferenceEquals(renderer.Material, Material.Default) ? new Material() : renderer.Material;
            material.Blend = Blend;
            renderer.Material = material;
        }
    }

    /// <summary>
    /// Groups references to the modules so that one apply routine can serve both the trial run and
    /// a real emitter. It copies nothing: a write through the record is a write to the module
    /// passed in.
    /// </summary>
    private sealed record ParticleEmitterSettings(
        MainModule Main, EmissionModule Emission, ShapeModule Shape, VelocityOverLifetimeModule Velocity,
        SizeOverLifetimeModule Size, ColorOverLifetimeModule Color, RotationOverLifetimeModule Rotation, TextureSheetModule Sheet)
    {
        /// <summary>
        /// Fresh modules tied to no emitter, for the trial run.
        /// </summary>
        public ParticleEmitterSettings()
            : this(new(), new(), new(), new(), new(), new(), new(), new())
        {
        }
    }

    /// <summary>
    /// Walks the sections in file order and throws at the first bad one. Sections handled before
    /// that point have already been written, so it is Parse's earlier pass over the same tree that
    /// keeps a live emitter from being left half set.
    /// </summary>
    private void ApplyTo(ParticleEmitterSettings s)
    {
        foreach (var (key, value) in root)
        {
            var o = value as JsonObject;
            // Seed is the one top-level entry that is a plain value. A null or non-object section
            // stops here, and the o! in the cases below relies on that.
            if (key != "seed" && o is null)
                throw new FormatException($"{key}: must be an object");
            switch (key)
            {
                case "seed":
                    Number(value, key);
                    break;
                case "main":
                    Each(o!, key, (k, v, p) =>
                    {
                        var m = s.Main;
                        switch (k)
                        {
                            case "duration": m.Duration = Number(v, p); break;
                            case "loop": m.Loop = Bool(v, p); break;
                            case "startDelay": m.StartDelay = Number(v, p); break;
                            case "startLifetime": m.StartLifetime = Curve(v, p); break;
                            case "startSpeed": m.StartSpeed = Curve(v, p); break;
                            case "startSize": m.StartSize = Curve(v, p); break;
                            // Naming any one axis switches the module to per-axis sizes; an axis
                            // the file leaves out keeps the value the module already has.
                            case "startSizeX": m.StartSize3D = true; m.StartSizeX = Curve(v, p); break;
                            case "startSizeY": m.StartSize3D = true; m.StartSizeY = Curve(v, p); break;
                            case "startSizeZ": m.StartSize3D = true; m.StartSizeZ = Curve(v, p); break;
                            case "startRotation": m.StartRotation = Curve(v, p); break;
                            case "startColor": m.StartColor = StartColor(v, p); break;
                            case "gravity": m.GravityModifier = Curve(v, p); break;
                            case "space": m.SimulationSpace = Enum<SimulationSpace>(v, p); break;
                            // The cast drops the fraction, so 2.7 becomes 2. Checking for at least
                            // 1 before the cast is what keeps 0.5 from turning into 0.
                            case "maxParticles": m.MaxParticles = (int)Positive(v, p); break;
                            case "unscaledTime": m.UseUnscaledTime = Bool(v, p); break;
                            case "playOnAwake": m.PlayOnAwake = Bool(v, p); break;
                            case "simulationSpeed": m.SimulationSpeed = Number(v, p); break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                case "emission":
                    Each(o!, key, (k, v, p) =>
                    {
                        switch (k)
                        {
                            case "enabled": s.Emission.Enabled = Bool(v, p); break;
                            case "rate": s.Emission.RateOverTime = Curve(v, p); break;
                            case "bursts":
                                // The list belongs to the emitter, so it is emptied first;
                                // otherwise applying an effect twice would double its bursts. An
                                // empty list in the file therefore means no bursts.
                                s.Emission.Bursts.Clear();
                                if (v is not JsonArray bursts)
                                    throw new FormatException($"{p}: must be a list");
                                for (var i = 0; i < bursts.Count; i++)
                                {
                                    var b = bursts[i] as JsonObject ?? throw new FormatException($"{p}[{i}]: must be an object");
                                    // Declared inside the loop so that each burst starts from the
                                    // defaults and takes nothing from the one before. A burst
                                    // written as {"count": 12} gets time 0, one cycle and interval
                                    // 0.01.
                                    float time = 0, interval = 0.01f;
                                    int n = 0, cycles = 1;
                                    // The index goes into the path, so an error in the first burst
                                    // reads "emission.bursts[0].time".
                                    Each(b, $"{p}[{i}]", (bk, bv, bp) =>
                                    {
                                        switch (bk)
                                        {
                                            case "time": time = Number(bv, bp); break;
                                            case "count": n = (int)Number(bv, bp); break;
                                            case "cycles": cycles = (int)Positive(bv, bp); break;
                                            case "interval": interval = Number(bv, bp); break;
                                            default: return false;
                                        }
                                        return true;
                                    });
                                    // Zero is allowed here, unlike for cycles, so the count is
                                    // read as a plain number and only values below zero are
                                    // refused once the burst's keys are all read.
                                    if (n < 0)
                                        throw new FormatException($"{p}[{i}].count: must not be negative");
                                    s.Emission.Bursts.Add(new ParticleBurst(time, n, cycles, interval));
                                }
                                break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                case "shape":
                    Each(o!, key, (k, v, p) =>
                    {
                        var sh = s.Shape;
                        switch (k)
                        {
                            case "enabled": sh.Enabled = Bool(v, p); break;
                            case "shape": sh.Shape = Enum<ShapeKind>(v, p); break;
                            case "radius": sh.Radius = Number(v, p); break;
                            case "angle": sh.Angle = Number(v, p); break;
                            case "arc": sh.Arc = Number(v, p); break;
                            case "edge": sh.EmitFromEdge = Bool(v, p); break;
                            case "randomizeDirection": sh.RandomizeDirection = Number(v, p); break;
                            case "position": sh.Position = Vector(v, p); break;
                            case "scale": sh.Scale = Vector(v, p); break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                case "velocityOverLifetime":
                    Each(o!, key, (k, v, p) =>
                    {
                        var vol = s.Velocity;
                        // Naming a setting turns the module on, as the file has no "enabled" key
                        // for this section. An empty section never gets here and leaves the module
                        // as it was.
                        vol.Enabled = true;
                        switch (k)
                        {
                            case "x": vol.X = Curve(v, p); break;
                            case "y": vol.Y = Curve(v, p); break;
                            case "z": vol.Z = Curve(v, p); break;
                            case "orbitalX": vol.OrbitalX = Curve(v, p); break;
                            case "orbitalY": vol.OrbitalY = Curve(v, p); break;
                            case "orbitalZ": vol.OrbitalZ = Curve(v, p); break;
                            case "offsetX": vol.OrbitalOffsetX = Curve(v, p); break;
                            case "offsetY": vol.OrbitalOffsetY = Curve(v, p); break;
                            case "offsetZ": vol.OrbitalOffsetZ = Curve(v, p); break;
                            case "radial": vol.Radial = Curve(v, p); break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                case "sizeOverLifetime":
                    Each(o!, key, (k, v, p) =>
                    {
                        if (k != "size")
                            return false;
                        // Setting the curve alone would not turn the module on, so both are
                        // written together; the colour and rotation sections follow the same
                        // pattern.
                        s.Size.Enabled = true;
                        s.Size.Size = Curve(v, p);
                        return true;
                    });
                    break;
                case "colorOverLifetime":
                    Each(o!, key, (k, v, p) =>
                    {
                        if (k != "gradient")
                            return false;
                        s.Color.Enabled = true;
                        s.Color.Color = Gradient(v, p);
                        return true;
                    });
                    break;
                case "rotationOverLifetime":
                    Each(o!, key, (k, v, p) =>
                    {
                        if (k != "angularVelocity")
                            return false;
                        s.Rotation.Enabled = true;
                        s.Rotation.AngularVelocity = Curve(v, p);
                        return true;
                    });
                    break;
                case "textureSheet":
                    Each(o!, key, (k, v, p) =>
                    {
                        var ts = s.Sheet;
                        // Any setting of the sheet turns it on, as with velocity.
                        ts.Enabled = true;
                        switch (k)
                        {
                            case "tilesX": ts.TilesX = (int)Positive(v, p); break;
                            case "tilesY": ts.TilesY = (int)Positive(v, p); break;
                            case "animation": ts.Animation = Enum<SheetAnimation>(v, p); break;
                            case "frameOverTime": ts.FrameOverTime = Curve(v, p); break;
                            case "cycles": ts.CycleCount = (int)Positive(v, p); break;
                            case "row": ts.RowIndex = (int)Number(v, p); break;
                            case "randomRow": ts.UseRandomRow = Bool(v, p); break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                case "render":
                    Each(o!, key, (k, v, p) =>
                    {
                        switch (k)
                        {
                            // A JSON null arrives as a null node, so the ?. makes the comparison
                            // fail and the value is refused like any other that is not a string.
                            // The name itself is not looked up here.
                            case "sprite": Sprite = v?.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw new FormatException($"{p}: must be a name"); break;
                            case "blend": Blend = Enum<BlendMode>(v, p); break;
                            default: return false;
                        }
                        return true;
                    });
                    break;
                default:
                    throw new FormatException($"{key}: unknown section");
            }
        }
    }

    /// <summary>
    /// Runs the callback for each key with its value and full path, such as "main.duration". The
    /// callback answers false for a key it does not know, which becomes the error here, so a new
    /// setting needs only a case in its section's switch; forgetting to return true would refuse a
    /// valid key.
    /// </summary>
    private static void Each(JsonObject o, string path, Func<string, JsonNode?, string, bool> set)
    {
        foreach (var (k, v) in o)
        {
            if (!set(k, v, $"{path}.{k}"))
                throw new FormatException($"{path}.{k}: unknown setting");
        }
    }

    private static float Number(JsonNode? v, string path)
    {
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number)
        {
            var d = jv.GetValue<double>();
            // A literal too large for a double, such as 1e999, reads as infinity and falls through
            // to the same error as a value that is not a number.
            if (double.IsFinite(d))
                return (float)d;
        }
        throw new FormatException($"{path}: must be a number");
    }

    /// <summary>
    /// Used for counts that are cast to int afterwards: anything from 1 up stays at least 1 after
    /// the fraction is dropped.
    /// </summary>
    private static float Positive(JsonNode? v, string path)
    {
        var n = Number(v, path);
        return n >= 1 ? n : throw new FormatException($"{path}: must be at least 1");
    }

    private static bool Bool(JsonNode? v, string path) =>
        v is JsonValue jv && jv.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? jv.GetValue<bool>() : throw new FormatException($"{path}: must be true or false");

    /// <summary>
    /// Names match in any letter case. TryParse also takes digits, so "99" would parse to a value
    /// with no name; IsDefined refuses it. The error lists the accepted names.
    /// </summary>
    private static T Enum<T>(JsonNode? v, string path) where T : struct, Enum =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && System.Enum.TryParse<T>(jv.GetValue<string>(), true, out var e) && System.Enum.IsDefined(e)
            ? e
            : throw new FormatException($"{path}: must be one of {string.Join(", ", System.Enum.GetNames<T>())}");

    private static System.Numerics.Vector3 Vector(JsonNode? v, string path)
    {
        // With two numbers z becomes 0, so [1, 2] gives (1, 2, 0).
        if (v is JsonArray { Count: 2 or 3 } a)
            return new System.Numerics.Vector3(Number(a[0], path), Number(a[1], path), a.Count == 3 ? Number(a[2], path) : 0f);
        throw new FormatException($"{path}: must be [x, y] or [x, y, z]");
    }

    /// <summary>
    /// The JSON kind picks the mode: 3 is a constant, [1, 3] a random pick between 1 and 3, and an
    /// object one or two curves. Strings and booleans are JsonValue as well and fail inside Number.
    /// </summary>
    private static MinMaxCurve Curve(JsonNode? v, string path)
    {
        switch (v)
        {
            case JsonValue:
                return new MinMaxCurve(Number(v, path));
            case JsonArray { Count: 2 } a:
                return new MinMaxCurve(Number(a[0], path + "[0]"), Number(a[1], path + "[1]"));
            case JsonObject o:
                var multiplier = o["multiplier"] is { } mul ? Number(mul, path + ".multiplier") : 1f;
                // Keys are checked before the curve is chosen, so a misspelt one is reported by
                // its own name and not as a missing curve.
                foreach (var (k, _) in o)
                {
                    if (k is not ("curve" or "min" or "max" or "multiplier"))
                        throw new FormatException($"{path}.{k}: unknown setting");
                }
                // "curve" wins when "min" and "max" are present too; those two count only as a
                // pair.
                if (o["curve"] is { } c)
                    return new MinMaxCurve(multiplier, Keys(c, path + ".curve"));
                if (o["min"] is { } min && o["max"] is { } max)
                    return new MinMaxCurve(multiplier, Keys(min, path + ".min"), Keys(max, path + ".max"));
                throw new FormatException($"{path}: a curve needs \"curve\", or both \"min\" and \"max\"");
            default:
                throw new FormatException($"{path}: must be a number, [min, max] or a curve");
        }
    }

    // keys [[t, v], ...] joined by straight lines
    private static AnimationCurve Keys(JsonNode? v, string path)
    {
        if (v is not JsonArray { Count: > 0 } a)
            throw new FormatException($"{path}: must list [time, value] keys");
        var pts = new (float T, float V)[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonArray { Count: 2 } k)
                throw new FormatException($"{path}[{i}]: must be [time, value]");
            pts[i] = (Number(k[0], $"{path}[{i}]"), Number(k[1], $"{path}[{i}]"));
            // Equal times are allowed and give a step in value; a time below the one before is an
            // error, because the list is not sorted here.
            if (i > 0 && pts[i].T < pts[i - 1].T)
                throw new FormatException($"{path}[{i}]: times must not go backwards");
        }
        var keys = new Keyframe[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            // Each key's tangents are the slopes of the lines to its neighbours, with 0 at the
            // outer ends. For [[0, 0], [0.5, 1], [1, 0]] the middle key gets 2 coming in and -2
            // going out, the first key 2 going out and the last -2 coming in.
            float inSlope = i > 0 ? Slope(pts[i - 1], pts[i]) : 0f;
            float outSlope = i < pts.Length - 1 ? Slope(pts[i], pts[i + 1]) : 0f;
            keys[i] = new Keyframe(pts[i].T, pts[i].V, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Two keys at the same time have no finite slope, so 0 stands in and the division by zero is
    /// avoided.
    /// </summary>
    private static float Slope((float T, float V) a, (float T, float V) b) => b.T > a.T ? (b.V - a.V) / (b.T - a.T) : 0f;

    private static Color ColorOf(JsonNode? v, string path) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && Color.TryParseHtml(jv.GetValue<string>(), out var c)
            ? c
            : throw new FormatException($"{path}: must be a colour like \"#FFCC00\"");

    /// <summary>
    /// The arms are tried in order: a gradient wins over min and max, an object with neither form
    /// is refused, and anything that is not an object must be a single colour string.
    /// </summary>
    private static MinMaxColor StartColor(JsonNode? v, string path) => v switch
    {
        JsonObject o when o["gradient"] is { } g => new MinMaxColor { Gradient = Gradient(g, path + ".gradient") },
        JsonObject o when o["min"] is { } min && o["max"] is { } max => new MinMaxColor(ColorOf(min, path + ".min"), ColorOf(max, path + ".max")),
        JsonObject => throw new FormatException($"{path}: a colour range needs \"min\" and \"max\", or \"gradient\""),
        _ => new MinMaxColor(ColorOf(v, path)),
    };

    private static ColorGradient Gradient(JsonNode? v, string path)
    {
        // An empty list is refused because ColorGradient would otherwise turn it into a single
        // white key. Times may come in any order, since ColorGradient sorts its keys.
        if (v is not JsonArray { Count: > 0 } a)
            throw new FormatException($"{path}: must list [time, colour] keys");
        var keys = new (float, Color)[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonArray { Count: 2 } k)
                throw new FormatException($"{path}[{i}]: must be [time, colour]");
            keys[i] = (Number(k[0], $"{path}[{i}]"), ColorOf(k[1], $"{path}[{i}]"));
        }
        return new ColorGradient(keys);
    }

    /// <summary>
    /// The result does not depend on the machine's culture: 0.5 gives "0.5" even where a comma is
    /// the decimal sign.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
