using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace IdleGarrow.App;

/// <summary>
/// Builds the reflection-made JSON contracts of some types (and of every type their members, elements and tagged
/// subtypes reach) under the options they are read with, so that the first real read finds them made. The
/// options' own cache keeps them; it is safe to fill from a worker while the main thread reads with the same
/// options (the cache and the contracts' set-up are locked). Types the options cannot read are skipped.
/// </summary>
internal static class JsonReaderWarmUp
{
    // a bound for a type graph gone wrong; the game's asset types reach a few dozen
    private const int MaxTypes = 512;

    /// <summary>The number of contracts made or found (for tests).</summary>
    /// <remarks>Options that name no resolver are locked with the default one, as their first read would lock them.</remarks>
    public static int Prepare(JsonSerializerOptions options, params Type[] roots) => Walk(options, roots, null);

    /// <summary>
    /// <see cref="Prepare"/>, then each object type that can be made without arguments is written with its defaults
    /// and read back, so its member accessors (code made and compiled on their first call) are ready too. Only for
    /// plain records whose constructors touch nothing but their own fields. The types made are listed in
    /// <paramref name="madeAndRead"/> when given (for tests).
    /// </summary>
    public static int PrepareAndRoundTrip(JsonSerializerOptions options, Type[] roots, List<Type>? madeAndRead = null) =>
        Walk(options, roots, madeAndRead ?? []);

    private static int Walk(JsonSerializerOptions options, Type[] roots, List<Type>? roundTrips)
    {
        // options that name no resolver get the reflection one at their first read, which also locks them: the same
        // here, or they would give no contracts at all
        if (!options.IsReadOnly)
        {
            try
            {
                options.MakeReadOnly(populateMissingResolver: true);
            }
            catch (InvalidOperationException)
            {
                // locked meanwhile by a read on another thread
            }
        }
        var made = 0;
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(roots);
        while (pending.Count > 0 && seen.Count < MaxTypes)
        {
            var type = pending.Pop();
            if (!seen.Add(type))
                continue;
            JsonTypeInfo info;
            try
            {
                info = options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                continue;
            }
            made++;
            foreach (var property in info.Properties)
                pending.Push(property.PropertyType);
            if (info.ElementType is { } element)
                pending.Push(element);
            if (info.KeyType is { } key)
                pending.Push(key);
            if (info.PolymorphismOptions is { } polymorphism)
            {
                foreach (var derived in polymorphism.DerivedTypes)
                    pending.Push(derived.DerivedType);
            }
            if (roundTrips is not null && info.Kind == JsonTypeInfoKind.Object && info.CreateObject is not null && !type.IsAbstract)
                RoundTrip(info, roundTrips);
        }
        return made;
    }

    private static void RoundTrip(JsonTypeInfo info, List<Type> roundTrips)
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(info.CreateObject!(), info);
            _ = JsonSerializer.Deserialize(bytes, info);
            roundTrips.Add(info.Type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            // a record that cannot take its own defaults back still had its contract made
        }
    }
}
