/*
 * Maps a field type to the codec that reads, writes and copies it. For looks in a concurrent cache
 * and falls back to Create, which tests exact types first, then families such as enums,
 * components, assets and lists, and ends with authored data. The order of the tests matters
 * wherever a type could satisfy more than one.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>The codec of each field type, chosen once per type.</summary>
internal static class FieldCodecs
{
    /// <summary>
    /// Kept as a typed field besides the cache; Create returns this same instance for Vector3. The
    /// two functions must agree on the order of the numbers.
    /// </summary>
    public static readonly VectorCodec<Vector3> Vector3 = new(3, f => new(f[0], f[1], f[2]), v => new[] { v.X, v.Y, v.Z });

    /// <summary>
    /// W comes last, so the identity rotation is the list 0, 0, 0, 1.
    /// </summary>
    public static readonly VectorCodec<Quaternion> Quaternion = new(4, f => new(f[0], f[1], f[2], f[3]), q => new[] { q.X, q.Y, q.Z, q.W });

    private static readonly ConcurrentDictionary<Type, FieldCodec> Codecs = new();

    /// <summary>
    /// Threads that race on a new type may each run Create, but GetOrAdd hands all of them the one
    /// codec that was stored.
    /// </summary>
    public static FieldCodec For(Type type) => Codecs.GetOrAdd(type, Create);

    private static FieldCodec Create(Type t)
    {
        if (t == typeof(string))
        {
            return new PrimitiveCodec<string>(e => e.GetString()!, (w, v) => w.WriteStringValue(v), text => text);
        }

        if (t == typeof(bool))
        {
            return new PrimitiveCodec<bool>(e => e.GetBoolean(), (w, v) => w.WriteBooleanValue(v), text => bool.TryParse(text, out var b) ? b : null);
        }

        if (t == typeof(int))
        {
            // The last function parses a setting's text. Invariant culture makes the result
            // independent of the machine's locale, and text such as "12.5" or a number too large
            // for int gives null.
            return new PrimitiveCodec<int>(e => e.GetInt32(), (w, v) => w.WriteNumberValue(v), text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null);
        }

        if (t == typeof(long))
        {
            return new PrimitiveCodec<long>(e => e.GetInt64(), (w, v) => w.WriteNumberValue(v));
        }

        if (t == typeof(float))
        {
            // NumberStyles.Float accepts a sign, a decimal point and an exponent but no thousands
            // separator, so "1.5" fits and "1,5" gives null.
            return new PrimitiveCodec<float>(e => e.GetSingle(), (w, v) => w.WriteNumberValue(v), text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null);
        }

        if (t == typeof(double))
        {
            return new PrimitiveCodec<double>(e => e.GetDouble(), (w, v) => w.WriteNumberValue(v));
        }

        if (t.IsEnum)
        {
            return new EnumCodec(t);
        }

        if (t == typeof(Vector2))
        {
            return new VectorCodec<Vector2>(2, f => new(f[0], f[1]), v => new[] { v.X, v.Y });
        }

        if (t == typeof(Vector3))
        {
            return Vector3;
        }

        if (t == typeof(Vector4))
        {
            return new VectorCodec<Vector4>(4, f => new(f[0], f[1], f[2], f[3]), v => new[] { v.X, v.Y, v.Z, v.W });
        }

        if (t == typeof(Quaternion))
        {
            return Quaternion;
        }

        if (t == typeof(Color))
        {
            return new VectorCodec<Color>(4, f => new(f[0], f[1], f[2], f[3]), c => new[] { c.R, c.G, c.B, c.A });
        }

        // Tested ahead of the Component branch, so a Transform field is stored as an object
        // reference and not as an id and position pair.
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            return new ObjectReferenceCodec(t);
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return new ComponentReferenceCodec(t);
        }

        if (typeof(Asset).IsAssignableFrom(t))
        {
            return new AssetReferenceCodec(t);
        }

        if (t == typeof(SceneEvent))
        {
            return new EventCodec();
        }

        if (t == typeof(Binding))
        {
            return new BindingCodec();
        }

        // True for one-dimensional arrays such as int[]; int[,] falls through to the last line.
        if (t.IsSZArray)
        {
            return new ListCodec(t, t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListCodec(t, t.GetGenericArguments()[0]);
        }

        // A type that nothing above accepts, such as int?, still gets a codec, so looking it up
        // does not throw here.
        return t.GetCustomAttribute<AuthoredDataAttribute>() is not null ? new AuthoredDataCodec(t) : new UnsupportedCodec(t);
    }
}
