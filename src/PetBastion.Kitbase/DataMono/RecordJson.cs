using System.Buffers;
using System.Buffers.Text;
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetBastion.Kitbase;

/// <summary>
/// Writes plain records as compact JSON and reads them back: the form of the saved game and of every
/// record in the preference store.
/// </summary>
/// <remarks>
/// <para>A record is one JSON object, no white space, with its serialisable fields in declaration
/// order (base-class fields first): public instance fields unless [NonSerialized], and private or
/// protected fields marked [SerializeField]. Field kinds: integers (JSON integers), float and double
/// (shortest round-trip numbers; NaN and the infinities as the strings "NaN", "Infinity",
/// "-Infinity"), bool, string, enums (their integer value), nested [Serializable] classes and structs,
/// and List&lt;T&gt; and arrays of these. Fields of any other kind (callbacks, engine objects,
/// dictionaries …) are left out. A null text, list or nested record is written as null.</para>
/// <para>Reading makes a new record with its parameterless constructor, so members absent from the
/// text keep their constructor defaults, and fills the members present; unknown members are ignored.
/// A text that does not fit the record throws <see cref="FormatException"/> (or
/// <see cref="JsonException"/> when it is not JSON at all).</para>
/// </remarks>
public static class RecordJson
{
    private const int MaxDepth = 64;

    /// <summary>Writes of a record type after which its typed getters are made.</summary>
    private const int CompileAfterWrites = 8;

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = Encoder, MaxDepth = MaxDepth };
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    // Field plans per type, built once; a record that contains itself (through a list) shares its plan.
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Shape?> Shapes = new();
    private static readonly Dictionary<Type, Shape> RootShapes = new();

    [ThreadStatic]
    private static JsonOut? output;

    /// <summary>The JSON text of <paramref name="record"/> (any class or struct; its nested types must be [Serializable]).</summary>
    public static string ToJson(object record) => ToJson(record, null);

    /// <summary>
    /// The JSON text of <paramref name="record"/>; <paramref name="same"/> itself when the text is exactly
    /// that (a record saved again unchanged makes no new text).
    /// </summary>
    public static string ToJson(object record, string? same)
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = RootShape(record.GetType());
        // PERF: one buffer per thread; the saved game is written after every board change and every
        // kill's coins.
        var o = output ??= new JsonOut();
        o.Reset();
        WriteValue(o, shape, record);
        if (same is not null && IsText(o.Written, same))
            return same;
        return Encoding.UTF8.GetString(o.Written);
    }

    [ThreadStatic]
    private static char[]? chars;

    private static bool IsText(ReadOnlySpan<byte> utf8, string text)
    {
        // PERF: a text as long in UTF-8 as in chars is all ASCII, so the bytes compare with the chars
        // directly; only a text with other letters is decoded first.
        if (utf8.Length == text.Length)
            return Ascii.Equals(utf8, text);
        // The text's length in UTF-8 is at least its length in chars.
        if (utf8.Length < text.Length)
            return false;
        int n = Encoding.UTF8.GetMaxCharCount(utf8.Length);
        var buf = chars;
        if (buf is null || buf.Length < n)
            chars = buf = new char[Math.Max(n, 1024)];
        int written = Encoding.UTF8.GetChars(utf8, buf);
        return buf.AsSpan(0, written).SequenceEqual(text);
    }

    public static T FromJson<T>(string json) where T : class, new() => (T)FromJson(json, typeof(T));

    /// <summary>A new <paramref name="type"/> filled from <paramref name="json"/>.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var shape = RootShape(type);
        using var doc = JsonDocument.Parse(json, ReaderOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("expected a JSON object for " + type.Name + ", found " + Describe(doc.RootElement));
        return ReadValue(doc.RootElement, shape, type.Name)!;
    }

    // ---- writing ----

    private static void WriteValue(JsonOut w, Shape shape, object? value)
    {
        switch (shape.Kind)
        {
            case Kind.Bool:
                w.Bool((bool)value!);
                break;
            case Kind.Integer:
            case Kind.Enum:
                if (shape.Code == TypeCode.UInt64)
                    w.Number(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else
                    w.Number(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case Kind.Float:
                WriteFloat(w, (float)value!);
                break;
            case Kind.Double:
                WriteDouble(w, (double)value!);
                break;
            case Kind.String:
                if (value is null)
                    w.Raw("null"u8);
                else
                    w.String((string)value);
                break;
            case Kind.Record:
                if (value is null)
                {
                    w.Raw("null"u8);
                    break;
                }
                w.Start((byte)'{');
                if (shape.Writer is { } write)
                {
                    write(w, value);
                }
                else if (++shape.Writes >= CompileAfterWrites)
                {
                    shape.Writer = MakeWriter(shape);
                    shape.Writer(w, value);
                }
                else
                {
                    // The first writes read through reflection: making the getters costs more than a few
                    // writes, and start-up writes some records once only.
                    var fields = shape.Fields!;
                    for (int i = 0; i < fields.Length; i++)
                    {
                        w.Name(fields[i].Key);
                        WriteValue(w, fields[i].Shape, fields[i].Field.GetValue(value));
                    }
                }
                w.End((byte)'}');
                break;
            case Kind.List:
            case Kind.Array:
                if (value is null)
                {
                    w.Raw("null"u8);
                    break;
                }
                w.Start((byte)'[');
                var list = (IList)value;
                for (int i = 0; i < list.Count; i++)
                    WriteValue(w, shape.Element!, list[i]);
                w.End((byte)']');
                break;
        }
    }

    // A finite number as a number; infinities and NaN as their names.
    private static void WriteFloat(JsonOut w, float f)
    {
        if (float.IsFinite(f))
            w.Number(f);
        else
            w.Raw(NonFiniteText(f));
    }

    private static void WriteDouble(JsonOut w, double d)
    {
        if (double.IsFinite(d))
            w.Number(d);
        else
            w.Raw(NonFiniteText(d));
    }

    private static ReadOnlySpan<byte> NonFiniteText(double d) =>
        double.IsNaN(d) ? "\"NaN\""u8 : d > 0 ? "\"Infinity\""u8 : "\"-Infinity\""u8;

    /// <summary>
    /// Compact JSON into one growing buffer: commas between members and items, names written as
    /// prepared bytes, numbers formatted straight into the buffer.
    /// </summary>
    /// <remarks>PERF: the general JSON writer checks and escapes every name and value; here only texts
    /// go through it, so that they are escaped as they always were.</remarks>
    private sealed class JsonOut
    {
        private byte[] bytes = new byte[1024];
        private int length;
        private int depth;
        private bool comma;
        private readonly ArrayBufferWriter<byte> textBuffer = new(256);
        private Utf8JsonWriter? textWriter;

        public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);

        public void Reset()
        {
            length = 0;
            depth = 0;
            comma = false;
        }

        public void Start(byte open)
        {
            // A record that holds itself would nest without end.
            if (depth >= MaxDepth)
                throw new InvalidOperationException("the record nests deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
            Separate();
            Room(1)[0] = open;
            length++;
            depth++;
            comma = false;
        }

        public void End(byte close)
        {
            Room(1)[0] = close;
            length++;
            depth--;
            comma = true;
        }

        /// <summary>A member's name with its quotes and colon.</summary>
        public void Name(byte[] key)
        {
            Separate();
            key.CopyTo(Room(key.Length));
            length += key.Length;
            comma = false;
        }

        public void Raw(ReadOnlySpan<byte> value)
        {
            Separate();
            value.CopyTo(Room(value.Length));
            length += value.Length;
            comma = true;
        }

        public void Bool(bool value) => Raw(value ? "true"u8 : "false"u8);

        public void Number(long value)
        {
            Separate();
            // Cells, kinds and levels are mostly one digit.
            if ((ulong)value <= 9)
            {
                Room(1)[0] = (byte)('0' + (int)value);
                Wrote(1);
                return;
            }
            if (!Utf8Formatter.TryFormat(value, Room(24), out int n))
                throw new InvalidOperationException("cannot format " + value.ToString(CultureInfo.InvariantCulture));
            Wrote(n);
        }

        public void Number(ulong value)
        {
            Separate();
            if (!Utf8Formatter.TryFormat(value, Room(24), out int n))
                throw new InvalidOperationException("cannot format " + value.ToString(CultureInfo.InvariantCulture));
            Wrote(n);
        }

        // The shortest text that reads back as the same number, as the JSON writer makes it.
        public void Number(double value)
        {
            Separate();
            if (!Utf8Formatter.TryFormat(value, Room(64), out int n))
                throw new InvalidOperationException("cannot format " + value.ToString(CultureInfo.InvariantCulture));
            Wrote(n);
        }

        public void Number(float value)
        {
            Separate();
            if (!Utf8Formatter.TryFormat(value, Room(64), out int n))
                throw new InvalidOperationException("cannot format " + value.ToString(CultureInfo.InvariantCulture));
            Wrote(n);
        }

        public void String(string value)
        {
            textBuffer.ResetWrittenCount();
            var tw = textWriter ??= new Utf8JsonWriter(textBuffer, WriterOptions);
            tw.Reset(textBuffer);
            tw.WriteStringValue(value);
            tw.Flush();
            Raw(textBuffer.WrittenSpan);
        }

        private void Wrote(int n)
        {
            length += n;
            comma = true;
        }

        private void Separate()
        {
            if (comma)
            {
                Room(1)[0] = (byte)',';
                length++;
            }
        }

        private Span<byte> Room(int n)
        {
            if (bytes.Length - length < n)
                Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + n));
            return bytes.AsSpan(length);
        }
    }

    // ---- reading ----

    private static object? ReadValue(JsonElement e, Shape shape, string path)
    {
        switch (shape.Kind)
        {
            case Kind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            case Kind.Integer:
                return ReadInteger(e, shape.Code, path);
            case Kind.Enum:
                return Enum.ToObject(shape.Type, ReadInteger(e, shape.Code, path));
            case Kind.Float:
            {
                double d = ReadDouble(e, path);
                float f = (float)d;
                if (double.IsFinite(d) && !float.IsFinite(f))
                    throw new FormatException(path + ": " + e.GetRawText() + " is out of range for a float");
                return f;
            }
            case Kind.Double:
                return ReadDouble(e, path);
            case Kind.String:
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Mismatch(path, "a string", e),
                };
            case Kind.Record:
            {
                if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType)
                    return null;
                if (e.ValueKind != JsonValueKind.Object)
                    throw Mismatch(path, "an object", e);
                object record = Activator.CreateInstance(shape.Type, nonPublic: true)!;
                var fields = shape.Fields!;
                for (int i = 0; i < fields.Length; i++)
                {
                    if (e.TryGetProperty(fields[i].Name.EncodedUtf8Bytes, out var member))
                        fields[i].Field.SetValue(record, ReadValue(member, fields[i].Shape, path + "." + fields[i].Field.Name));
                }
                return record;
            }
            case Kind.List:
            case Kind.Array:
            {
                if (e.ValueKind == JsonValueKind.Null)
                    return null;
                if (e.ValueKind != JsonValueKind.Array)
                    throw Mismatch(path, "an array", e);
                int n = e.GetArrayLength();
                IList list = shape.Kind == Kind.Array
                    ? Array.CreateInstance(shape.Element!.Type, n)
                    : (IList)Activator.CreateInstance(shape.Type, n)!;
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    object? v = ReadValue(item, shape.Element!, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                    if (shape.Kind == Kind.Array)
                        list[i] = v;
                    else
                        list.Add(v);
                    i++;
                }
                return list;
            }
            default:
                throw new FormatException(path + ": unsupported member");
        }
    }

    private static object ReadInteger(JsonElement e, TypeCode code, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Mismatch(path, "an integer", e);
        if (code == TypeCode.UInt64)
        {
            if (e.TryGetUInt64(out ulong u))
                return u;
            throw Mismatch(path, "an unsigned 64-bit integer", e);
        }
        if (!e.TryGetInt64(out long v))
            throw Mismatch(path, "an integer", e);
        try
        {
            return code switch
            {
                TypeCode.SByte => checked((sbyte)v),
                TypeCode.Byte => checked((byte)v),
                TypeCode.Int16 => checked((short)v),
                TypeCode.UInt16 => checked((ushort)v),
                TypeCode.Int32 => checked((int)v),
                TypeCode.UInt32 => checked((uint)v),
                _ => (object)v,
            };
        }
        catch (OverflowException)
        {
            throw new FormatException(path + ": " + e.GetRawText() + " is out of range for " + code);
        }
    }

    private static double ReadDouble(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d))
            return d;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }
        throw Mismatch(path, "a number", e);
    }

    private static FormatException Mismatch(string path, string expected, JsonElement found) =>
        new(path + ": expected " + expected + ", found " + Describe(found));

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw.Substring(0, 40) + "…";
    }

    // ---- field plans ----

    private enum Kind
    {
        Bool,
        Integer,
        Float,
        Double,
        String,
        Enum,
        Record,
        List,
        Array,
    }

    private sealed class Shape(Kind kind, Type type, TypeCode code = TypeCode.Empty)
    {
        public Kind Kind { get; } = kind;

        public Type Type { get; } = type;

        public TypeCode Code { get; } = code;

        public Shape? Element { get; set; }

        public FieldPlan[]? Fields { get; set; }

        /// <summary>Writes the record's members without boxing; made after a few writes.</summary>
        public Action<JsonOut, object>? Writer { get; set; }

        /// <summary>Writes so far without <see cref="Writer"/>.</summary>
        public int Writes;
    }

    /// <summary>What a record's writer refers to: its members' names as written and the shapes of its references.</summary>
    private sealed class MemberTable
    {
        public byte[][] Keys = [];
        public Shape[] Shapes = [];
    }

    private static readonly MethodInfo NameMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.Name))!;
    private static readonly MethodInfo StartMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.Start))!;
    private static readonly MethodInfo EndMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.End))!;
    private static readonly MethodInfo BoolMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.Bool))!;
    private static readonly MethodInfo SignedMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.Number), [typeof(long)])!;
    private static readonly MethodInfo UnsignedMethod = typeof(JsonOut).GetMethod(nameof(JsonOut.Number), [typeof(ulong)])!;
    private static readonly MethodInfo FloatMethod = typeof(RecordJson).GetMethod(nameof(WriteFloat), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo DoubleMethod = typeof(RecordJson).GetMethod(nameof(WriteDouble), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo ValueMethod = typeof(RecordJson).GetMethod(nameof(WriteValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly FieldInfo KeysField = typeof(MemberTable).GetField(nameof(MemberTable.Keys))!;
    private static readonly FieldInfo ShapesField = typeof(MemberTable).GetField(nameof(MemberTable.Shapes))!;

    /// <summary>
    /// One method that writes all of a record's members, between its braces: numbers and bools read
    /// straight from the fields, references handed to <see cref="WriteValue"/>.
    /// </summary>
    /// <remarks>PERF: the saved game is written after every purchase and every kill's coins. One emitted
    /// method per record type costs the first saves far less than compiling expression trees, and a
    /// write calls no getter per member and boxes nothing.</remarks>
    private static Action<JsonOut, object> MakeWriter(Shape record)
    {
        lock (Gate)
        {
            if (record.Writer is { } done)
                return done;
            var method = new DynamicMethod(
                "write_" + record.Type.Name, null, [typeof(MemberTable), typeof(JsonOut), typeof(object)], typeof(RecordJson).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var keys = new List<byte[]>();
            var shapes = new List<Shape>();
            EmitMembers(il, record, record.Type, new List<FieldInfo>(), keys, shapes);
            il.Emit(OpCodes.Ret);
            var table = new MemberTable { Keys = keys.ToArray(), Shapes = shapes.ToArray() };
            return method.CreateDelegate<Action<JsonOut, object>>(table);
        }
    }

    // A struct member's members are read through the whole path from the record, so the struct is never boxed.
    private static void EmitMembers(ILGenerator il, Shape record, Type root, List<FieldInfo> path, List<byte[]> keys, List<Shape> shapes)
    {
        var fields = record.Fields!;
        for (int i = 0; i < fields.Length; i++)
        {
            var plan = fields[i];
            var shape = plan.Shape;
            path.Add(plan.Field);
            int k = keys.Count;
            keys.Add(plan.Key);
            shapes.Add(shape);
            // out.Name(table.Keys[k])
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, KeysField);
            il.Emit(OpCodes.Ldc_I4, k);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Call, NameMethod);
            switch (shape.Kind)
            {
                case Kind.Bool:
                    il.Emit(OpCodes.Ldarg_1);
                    EmitLoad(il, root, path);
                    il.Emit(OpCodes.Call, BoolMethod);
                    break;
                case Kind.Integer:
                case Kind.Enum:
                    il.Emit(OpCodes.Ldarg_1);
                    EmitLoad(il, root, path);
                    if (shape.Code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32)
                        il.Emit(OpCodes.Conv_U8);
                    else if (shape.Code is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32)
                        il.Emit(OpCodes.Conv_I8);
                    il.Emit(OpCodes.Call, shape.Code == TypeCode.UInt64 ? UnsignedMethod : SignedMethod);
                    break;
                case Kind.Float:
                    il.Emit(OpCodes.Ldarg_1);
                    EmitLoad(il, root, path);
                    il.Emit(OpCodes.Call, FloatMethod);
                    break;
                case Kind.Double:
                    il.Emit(OpCodes.Ldarg_1);
                    EmitLoad(il, root, path);
                    il.Emit(OpCodes.Call, DoubleMethod);
                    break;
                case Kind.Record when shape.Type.IsValueType:
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Ldc_I4, (int)'{');
                    il.Emit(OpCodes.Call, StartMethod);
                    EmitMembers(il, shape, root, path, keys, shapes);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Ldc_I4, (int)'}');
                    il.Emit(OpCodes.Call, EndMethod);
                    break;
                default:
                    // WriteValue(out, table.Shapes[k], record.member)
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldfld, ShapesField);
                    il.Emit(OpCodes.Ldc_I4, k);
                    il.Emit(OpCodes.Ldelem_Ref);
                    EmitLoad(il, root, path);
                    if (plan.Field.FieldType.IsValueType)
                        il.Emit(OpCodes.Box, plan.Field.FieldType);
                    il.Emit(OpCodes.Call, ValueMethod);
                    break;
            }
            path.RemoveAt(path.Count - 1);
        }
    }

    // Pushes record.path[0].path[1]… (the record is the writer's last argument).
    private static void EmitLoad(ILGenerator il, Type root, List<FieldInfo> path)
    {
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(root.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, root);
        for (int i = 0; i < path.Count - 1; i++)
            il.Emit(OpCodes.Ldflda, path[i]);
        il.Emit(OpCodes.Ldfld, path[path.Count - 1]);
    }

    private readonly struct FieldPlan
    {
        public FieldPlan(FieldInfo field, Shape shape)
        {
            Field = field;
            Shape = shape;
            Name = JsonEncodedText.Encode(field.Name, Encoder);
            var name = Name.EncodedUtf8Bytes;
            Key = new byte[name.Length + 3];
            Key[0] = (byte)'"';
            name.CopyTo(Key.AsSpan(1));
            Key[^2] = (byte)'"';
            Key[^1] = (byte)':';
        }

        public FieldInfo Field { get; }

        public Shape Shape { get; }

        public JsonEncodedText Name { get; }

        /// <summary>The name as written: quoted, with its colon.</summary>
        public byte[] Key { get; }
    }

    private static Shape RootShape(Type type)
    {
        lock (Gate)
        {
            if (RootShapes.TryGetValue(type, out var root))
                return root;
            var shape = ShapeOf(type);
            if (shape is null || shape.Kind != Kind.Record)
            {
                // The record itself need not be [Serializable]; only what it nests must be.
                if (!CanBeRecord(type))
                    throw new ArgumentException(type.FullName + " cannot be written as a JSON record", nameof(type));
                shape = new Shape(Kind.Record, type);
                shape.Fields = PlanFields(type);
            }
            RootShapes[type] = shape;
            return shape;
        }
    }

    // Callers hold Gate. A record's shape is cached before its fields are planned so self-nesting terminates.
    private static Shape? ShapeOf(Type t)
    {
        if (Shapes.TryGetValue(t, out var known))
            return known;
        Shape? shape = null;
        if (t.IsEnum)
        {
            shape = new Shape(Kind.Enum, t, Type.GetTypeCode(Enum.GetUnderlyingType(t)));
        }
        else
        {
            var code = Type.GetTypeCode(t);
            switch (code)
            {
                case TypeCode.Boolean:
                    shape = new Shape(Kind.Bool, t, code);
                    break;
                case TypeCode.SByte:
                case TypeCode.Byte:
                case TypeCode.Int16:
                case TypeCode.UInt16:
                case TypeCode.Int32:
                case TypeCode.UInt32:
                case TypeCode.Int64:
                case TypeCode.UInt64:
                    shape = new Shape(Kind.Integer, t, code);
                    break;
                case TypeCode.Single:
                    shape = new Shape(Kind.Float, t, code);
                    break;
                case TypeCode.Double:
                    shape = new Shape(Kind.Double, t, code);
                    break;
                case TypeCode.String:
                    shape = new Shape(Kind.String, t, code);
                    break;
            }
        }
        if (shape is null)
        {
            if (t.IsArray)
            {
                var element = t.GetArrayRank() == 1 ? ShapeOf(t.GetElementType()!) : null;
                if (element is not null)
                    shape = new Shape(Kind.Array, t) { Element = element };
            }
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = ShapeOf(t.GetGenericArguments()[0]);
                if (element is not null)
                    shape = new Shape(Kind.List, t) { Element = element };
            }
            else if (t.IsDefined(typeof(SerializableAttribute), false) && CanBeRecord(t))
            {
                shape = new Shape(Kind.Record, t);
                Shapes[t] = shape;
                shape.Fields = PlanFields(t);
                return shape;
            }
        }
        Shapes[t] = shape;
        return shape;
    }

    private static bool CanBeRecord(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition || t.IsPointer || t.IsByRef || t.IsPrimitive)
            return false;
        if (typeof(Delegate).IsAssignableFrom(t))
            return false;
        // The runtime's own serialisable types (DateTime, Dictionary, Vector3 …) are not plain records.
        if (t.Assembly == typeof(object).Assembly || (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))))
            return false;
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static FieldPlan[] PlanFields(Type t)
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Add(c);
        var plans = new List<FieldPlan>();
        for (int level = chain.Count - 1; level >= 0; level--)
        {
            var declared = chain[level].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false))
                    continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true))
                    continue;
                var shape = ShapeOf(f.FieldType);
                if (shape is not null)
                    plans.Add(new FieldPlan(f, shape));
            }
        }
        return plans.ToArray();
    }
}
