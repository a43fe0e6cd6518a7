using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tidehop.Engine.Services;

/// <summary>
/// Writes a record's public fields as one compact JSON object and reads one back.
/// <list type="bullet">
/// <item>Members are the public instance fields, named as the fields, in declaration order (base class first);
/// properties and fields marked <see cref="NonSerializedAttribute"/> are left out.</item>
/// <item>Reading matches members by exact name; unknown members are ignored; members the text lacks keep the
/// values the record's field initialisers give them.</item>
/// <item>A null list or array is written as <c>[]</c>; enums are numbers; floats use the shortest text that
/// reads back to the same value.</item>
/// </list>
/// The static methods find a record's members by reflection. A <see cref="JsonCodec"/> made over a
/// source-generated <see cref="JsonSerializerContext"/> (fields included, metadata mode) applies the same rules to
/// the context's records without reflection-built accessors, so reading and writing them at start-up compiles
/// next to nothing just in time; it reads only the types the context lists.
/// Thread-safe; the options are built once.
/// </summary>
public sealed class JsonCodec
{
    private static readonly JsonCodec Reflected = new(new DefaultJsonTypeInfoResolver(), ownConverters: false);

    private readonly JsonSerializerOptions options;

    /// <summary>
    /// The same rules without the codec's own converters: a text the fast path does not read is read again
    /// through these, so a damaged record fails (or reads) exactly as the serializer's own converters make it.
    /// </summary>
    private readonly JsonSerializerOptions? reference;

    /// <summary>A codec for the records <paramref name="resolver"/> describes, such as a source-generated context.</summary>
    public JsonCodec(IJsonTypeInfoResolver resolver) : this(resolver, ownConverters: true)
    {
    }

    private JsonCodec(IJsonTypeInfoResolver resolver, bool ownConverters)
    {
        options = CreateOptions(resolver, ownConverters);
        if (ownConverters) reference = CreateOptions(resolver, ownConverters: false);
    }

    /// <summary>The compact JSON form of <paramref name="record"/> ("null" for null).</summary>
    public static string ToJson(object? record) => Reflected.Write(record);

    /// <summary>
    /// Reads a record of type <typeparamref name="T"/>. Throws <see cref="JsonCodecException"/> when the text is
    /// not JSON, does not fit the type, or is the JSON null.
    /// </summary>
    public static T FromJson<T>(string? json) => (T)Reflected.Read(json, typeof(T));

    /// <summary>Reads a record of <paramref name="type"/>; fails as <see cref="FromJson{T}"/> does.</summary>
    public static object FromJson(string? json, Type type) => Reflected.Read(json, type);

    /// <summary>Like <see cref="FromJson{T}"/>, but reports a failure as false with the reason in <paramref name="error"/>.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string? error) => Reflected.TryRead(json, out value, out error);

    /// <summary>As <see cref="ToJson"/>, through this codec's records.</summary>
    public string Write(object? record)
    {
        if (record == null) return "null";
        return JsonSerializer.Serialize(record, options.GetTypeInfo(record.GetType()));
    }

    /// <summary>As <see cref="FromJson{T}"/>, through this codec's records.</summary>
    public T Read<T>(string? json) => (T)Read(json, typeof(T));

    /// <summary>As <see cref="FromJson(string?, Type)"/>, through this codec's records.</summary>
    public object Read(string? json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new JsonCodecException($"Empty JSON text for {type.Name}");
        object? value;
        try
        {
            try
            {
                value = JsonSerializer.Deserialize(json, options.GetTypeInfo(type));
            }
            catch (JsonException) when (reference != null)
            {
                value = JsonSerializer.Deserialize(json, reference.GetTypeInfo(type));
            }
        }
        catch (JsonException e)
        {
            throw new JsonCodecException($"Invalid JSON for {type.Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonCodecException($"Cannot read {type.Name} from JSON: {e.Message}", e);
        }
        if (value == null) throw new JsonCodecException($"JSON text holds no {type.Name}");
        return value;
    }

    /// <summary>As <see cref="TryFromJson{T}"/>, through this codec's records.</summary>
    public bool TryRead<T>(string? json, out T? value, out string? error)
    {
        try
        {
            value = Read<T>(json);
            error = null;
            return true;
        }
        catch (JsonCodecException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver members, bool ownConverters)
    {
        var resolver = members.WithAddedModifier(KeepPublicFieldsInDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver,
        };
        if (ownConverters) options.Converters.Add(new IntListConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void KeepPublicFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var properties = info.Properties;
        for (int i = properties.Count - 1; i >= 0; i--)
        {
            var member = properties[i].AttributeProvider;
            if (member is not FieldInfo field || field.IsDefined(typeof(NonSerializedAttribute), false)) properties.RemoveAt(i);
        }
        for (int i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            var field = (FieldInfo)property.AttributeProvider!;
            property.Order = DeclarationRank(field);
            if (IsListLike(property.PropertyType)) WriteNullAsEmpty(property);
        }
    }

    // Base class fields come first, then each type's fields in the order its source declares them.
    private static int DeclarationRank(FieldInfo field)
    {
        int depth = 0;
        for (var type = field.DeclaringType?.BaseType; type != null; type = type.BaseType) depth++;
        return depth * 1_000_000 + (field.MetadataToken & 0x00FFFFFF) % 1_000_000;
    }

    private static bool IsListLike(Type type) =>
        type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type) && !typeof(IDictionary).IsAssignableFrom(type);

    private static void WriteNullAsEmpty(JsonPropertyInfo property)
    {
        var get = property.Get;
        if (get == null) return;
        object? empty = EmptyOf(property.PropertyType);
        if (empty == null) return;
        property.Get = owner => get(owner) ?? empty;
    }

    private static object? EmptyOf(Type type)
    {
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (!type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) != null)
            return Activator.CreateInstance(type);
        if (type.IsGenericType)
        {
            var element = type.GetGenericArguments()[0];
            var list = typeof(List<>).MakeGenericType(element);
            if (type.IsAssignableFrom(list)) return Activator.CreateInstance(list);
        }
        return null;
    }

    /// <summary>
    /// Lists of whole numbers (owned item IDs, a ghost's heights), read and written without the serializer's
    /// generic collection converter, whose code over <see cref="int"/> is not compiled ahead of time (13 methods
    /// compiled just in time for the first stored record read at start-up). The text is the same; anything but
    /// an array of plain numbers that fit an <see cref="int"/> is refused, and the codec then reads the whole
    /// text again through the serializer's own converters, so damaged records fail with the same messages.
    /// </summary>
    private sealed class IntListConverter : JsonConverter<List<int>>
    {
        public override List<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException();
            var list = new List<int>();
            while (true)
            {
                if (!reader.Read()) throw new JsonException();
                if (reader.TokenType == JsonTokenType.EndArray) return list;
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value)) throw new JsonException();
                list.Add(value);
            }
        }

        public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (int item in value) writer.WriteNumberValue(item);
            writer.WriteEndArray();
        }
    }
}
