using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace KitchenSiege.Engine;

/// <summary>Marks a public member of a saved record that must not be written.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotStoredAttribute : Attribute { }

/// <summary>
/// JSON text of saved records: public fields and public read-write properties by exact name in declaration
/// order, members marked <see cref="NotStoredAttribute"/> left out, enumerations as numbers, enumeration keys
/// as names, whole floats with ".0", no white space, unknown members ignored, invariant culture always.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new RecordContractResolver(),
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        FloatFormatHandling = FloatFormatHandling.String,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
    };

    public static string ToJson(object? record) => JsonConvert.SerializeObject(record, Settings);

    public static T? FromJson<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings);

    public static object? FromJson(string text, Type type) => JsonConvert.DeserializeObject(text, type, Settings);

    /// <summary>Parse, or give false with the reason when the text is not JSON of the record's shape.</summary>
    public static bool TryFromJson<T>(string text, out T value, out string error)
    {
        try
        {
            var parsed = JsonConvert.DeserializeObject<T>(text, Settings);
            if (parsed is null)
            {
                value = default!;
                error = "the text holds no record";
                return false;
            }
            value = parsed!;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            value = default!;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parse a stored text; on failure log an error naming the key and give the default.</summary>
    public static T ParseOrDefault<T>(string key, string text, T defaultValue)
    {
        if (TryFromJson<T>(text, out var v, out var error)) return v;
        Log.Error($"Saved data under \"{key}\" could not be read ({error}); using the default");
        return defaultValue;
    }

    private sealed class RecordContractResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            var members = new List<MemberInfo>();
            var chain = new List<Type>();
            for (var t = objectType; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
            foreach (var t in chain)
            {
                var own = t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                    .Where(m => m switch
                    {
                        FieldInfo f => !f.IsInitOnly && f.GetCustomAttribute<NonSerializedAttribute>() == null,
                        PropertyInfo p => p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true,
                        _ => false,
                    })
                    .Where(m => m.GetCustomAttribute<NotStoredAttribute>() == null && m.GetCustomAttribute<JsonIgnoreAttribute>() == null)
                    .OrderBy(m => DeclarationRank(t, m));
                members.AddRange(own);
            }
            return members;
        }

        // Reflection lists fields and properties apart, but the compiler emits fields (an auto-property's
        // hidden field included) in the order they are written, so that order ranks both kinds. A property
        // with hand-written accessors has no such field and goes after them.
        private static long DeclarationRank(Type declaring, MemberInfo member)
        {
            if (member is PropertyInfo p)
            {
                var hidden = declaring.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (hidden == null) return (1L << 32) | (uint)Token(declaring, p);
                member = hidden;
            }
            return Token(declaring, member) & 0x00FFFFFF;
        }

        // A native-compiled build keeps no metadata tokens; there reflection lists members in declaration
        // order, so the position stands in for the token.
        private static int Token(Type declaring, MemberInfo member)
        {
            if (member.HasMetadataToken()) return member.MetadataToken;
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            return member is PropertyInfo ? Array.IndexOf(declaring.GetProperties(Declared), member) : Array.IndexOf(declaring.GetFields(Declared), member);
        }

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var p = base.CreateProperty(member, memberSerialization);
            p.PropertyName = member.Name;
            p.Readable = true;
            p.Writable = true;
            return p;
        }

        protected override string ResolveDictionaryKey(string dictionaryKey) => dictionaryKey;
    }
}
