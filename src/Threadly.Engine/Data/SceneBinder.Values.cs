/*
 * Converts JSON values to .NET values and stores them in the members of components and data
 * objects. ApplyMember decides between assigning a new value and filling the present one; Convert
 * picks a reader by the target type and recurses through FillList and FillObject. References
 * inside values are resolved against the owner, so the objects they name must already exist. A bad
 * value raises DataValueException, to which each enclosing list or object adds its index or member
 * name on the way out.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Threadly.Engine.Data;

internal sealed partial class SceneBinder
{
    private sealed partial class Run
    {
        /// <summary>
        /// Sets one member from data. A read-only member is filled in place when it holds an event list,
        /// a list or a data object; anything else read-only is a problem.
        /// </summary>
        private void ApplyMember(object target, DataMember member, JsonElement value, ObjectNode owner)
        {
            // Bindings join an existing event list, so listeners its component added in code stay.
            if (member.Type == typeof(EventList) && value.ValueKind == JsonValueKind.Array && member.Get(target) is EventList current)
            {
                // This comes before the CanWrite test because a settable event list would
                // otherwise be replaced. A null member or a value that is not an array falls
                // through to the general path.
                ReadBindings(value, owner, current);
                return;
            }

            // Assigning replaces the whole value: a data object already held by a writable member
            // is not merged with the JSON, so fields the JSON omits get the new instance's
            // defaults.
            if (member.CanWrite)
            {
                member.Set(target, Convert(value, member.Type, owner, member.Nullability));
                return;
            }

            // The cases below look at the runtime type of the held value, so a member declared as
            // IReadOnlyList<T> can be filled when it holds a List<T>. Arrays are ILists of fixed
            // size and end in the default case.
            var existing = member.Get(target);
            switch (existing)
            {
                case IList list when !list.IsFixedSize && value.ValueKind == JsonValueKind.Array && ElementType(existing.GetType()) is { } elementType:
                    // The data replaces the old items rather than adding to them. If an item fails
                    // to convert, the list keeps only what was added before it.
                    list.Clear();
                    FillList(list, value, elementType, owner, ElementNullability(member.Nullability));
                    return;
                // Structs are excluded because Get returns a boxed copy; filling that would leave
                // the member unchanged.
                case not null when !existing.GetType().IsValueType && value.ValueKind == JsonValueKind.Object && IsDataObject(existing.GetType()):
                    FillObject(existing, value, owner);
                    return;
                default:
                    throw new DataValueException($"{member.Name} is read-only");
            }
        }

        /// <param name="nullability">What the code says about null here; a member declared without '?' refuses it.</param>
        [UnconditionalSuppressMessage(Reflected.Trimming, "IL2067", Justification = Reflected.Kept)]
        [UnconditionalSuppressMessage(Reflected.Aot, "IL3050", Justification = Reflected.Kept)]
        private object? Convert(JsonElement value, Type type, ObjectNode owner, NullabilityInfo? nullability = null)
        {
            // Null is settled before any type test. Nullable value types accept it, plain value
            // types refuse it, and reference types refuse it only when declared non-null; missing
            // or unknown nullability information lets it through.
            if (value.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                {
                    throw new DataValueException($"null is not a valid {Friendly(type)}");
                }

                return nullability?.WriteState == NullabilityState.NotNull
                    ? throw new DataValueException($"null is not allowed here: expected a {Friendly(type)}")
                    : null;
            }

            // An int? is read as an int from here on. The order of the tests below matters: the
            // vector structs would also pass IsDataObject, so their array forms must be tried
            // before the general object form.
            var t = Nullable.GetUnderlyingType(type) ?? type;
            if (t == typeof(string))
            {
                return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected("text", value);
            }

            if (t == typeof(bool))
            {
                return value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Expected("true or false", value),
                };
            }

            if (t.IsEnum)
            {
                return ReadEnum(value, t);
            }

            if (IsNumber(t))
            {
                return ReadNumber(value, t);
            }

            if (t == typeof(Vector2))
            {
                var v = ReadNumbers(value, 2, 2, "[x, y]");
                return new Vector2(v[0], v[1]);
            }

            if (t == typeof(Vector3))
            {
                var v = ReadNumbers(value, 2, 3, "[x, y] or [x, y, z]");
                // Two numbers leave z at 0, so [3, 4] becomes (3, 4, 0).
                return new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 0f);
            }

            if (t == typeof(Vector4))
            {
                var v = ReadNumbers(value, 4, 4, "[x, y, z, w]");
                return new Vector4(v[0], v[1], v[2], v[3]);
            }

            if (t == typeof(Color))
            {
                return ReadColor(value);
            }

            if (t == typeof(SceneObject))
            {
                return ResolveObject(ReadReference(value), owner);
            }

            if (t == typeof(EventList))
            {
                // Starts a fresh list; joining one that already exists is done in ApplyMember.
                return ReadBindings(value, owner, new EventList());
            }

            if (t.IsArray && t.GetArrayRank() == 1)
            {
                var elementType = t.GetElementType()!;
                var items = new ArrayList();
                FillList(items, value, elementType, owner, ElementNullability(nullability));
                var array = Array.CreateInstanceFromArrayType(t, items.Count);
                items.CopyTo(array);
                return array;
            }

            // Must come before the interface test below, or a member declared as IList<T> would be
            // taken for a component reference.
            if (ElementType(t) is { } listElement && t.IsAssignableFrom(typeof(List<>).MakeGenericType(listElement)))
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElement))!;
                FillList(list, value, listElement, owner, ElementNullability(nullability));
                return list;
            }

            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            {
                return ResolveComponent(value, t, owner);
            }

            if (value.ValueKind == JsonValueKind.String && ParseMethod(t) is { } parse)
            {
                // Value types that name their values (an easing: "BounceOut") read from text.
                try
                {
                    // Invoke wraps what Parse throws. Only a FormatException becomes a data
                    // problem; other exceptions pass through unchanged.
                    return parse.Invoke(null, [value.GetString()]);
                }
                catch (System.Reflection.TargetInvocationException e) when (e.InnerException is FormatException format)
                {
                    throw new DataValueException(format.Message);
                }
            }

            if (IsDataObject(t))
            {
                if (value.ValueKind != JsonValueKind.Object)
                {
                    throw Expected($"an object of {Friendly(t)} fields", value);
                }

                // For a struct this is a box. FillObject writes into that same box, so returning
                // it keeps the values.
                var instance = Activator.CreateInstance(t)!;
                FillObject(instance, value, owner);
                return instance;
            }

            throw new DataValueException($"a {Friendly(t)} cannot be given in scene data");
        }

        /// <summary>
        /// Appends to the list and never clears it; a caller that wants replacement must clear it
        /// first.
        /// </summary>
        private void FillList(IList list, JsonElement value, Type elementType, ObjectNode owner, NullabilityInfo? elementNullability)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Expected("an array", value);
            }

            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                try
                {
                    // Must be tested before Convert, which would take "*" for the name of a child.
                    if (IsChildrenReference(item, elementType))
                    {
                        AddChildren(list, item.GetString()!, elementType, owner);
                    }
                    else
                    {
                        list.Add(Convert(item, elementType, owner, elementNullability));
                    }
                }
                catch (DataValueException e)
                {
                    throw e.Within($"[{i}]");
                }

                i++;
            }
        }

        /// <summary>
        /// "@A/B/*" in a list of objects or components: every child of A/B, in order; "@A/*/C": the
        /// object C under each child of A.
        /// </summary>
        private static bool IsChildrenReference(JsonElement item, Type elementType) =>
            item.ValueKind == JsonValueKind.String
            && item.GetString() is ['@', ..] text
            && (text.EndsWith("/*", StringComparison.Ordinal) || text.Contains("/*/", StringComparison.Ordinal))
            && (elementType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(elementType) || elementType.IsInterface);

        private void AddChildren(IList list, string reference, Type elementType, ObjectNode owner)
        {
            var star = reference.IndexOf("/*", StringComparison.Ordinal);
            var parentReference = reference[..star];
            var below = reference[(star + 2)..].TrimStart('/');
            var parent = ResolveObject(parentReference, owner);
            // A parent without children adds nothing and is no error, but a single child that
            // lacks the path or the component fails the whole reference.
            foreach (var child in parent.Children)
            {
                var found = below.Length == 0 ? child : Walk(child, below)
                    ?? throw new DataValueException($"'{child.Name}', a child of {parentReference}, has no '{below}'");
                if (elementType == typeof(SceneObject))
                {
                    list.Add(found);
                    continue;
                }

                list.Add(found.GetComponent(elementType)
                    ?? throw new DataValueException($"'{child.Name}{(below.Length == 0 ? "" : "/" + below)}', a child of {parentReference}, has no {elementType.Name}"));
            }
        }

        /// <summary>Sets a data object's members from a JSON object (boxed structs are filled in their box).</summary>
        private void FillObject(object instance, JsonElement value, ObjectNode owner)
        {
            // Uses the runtime type, so members of a derived class can be set through a member
            // declared as its base. Names match by exact case.
            var type = instance.GetType();
            var members = DataMembers.Of(type);
            // Members are set in the order the JSON gives them, which matters for setters that
            // depend on each other. A key written twice is applied twice.
            foreach (var property in value.EnumerateObject())
            {
                if (!members.TryGetValue(property.Name, out var member))
                {
                    throw new DataValueException($"{Friendly(type)} has no public field or settable property '{property.Name}'");
                }

                try
                {
                    ApplyMember(instance, member, property.Value, owner);
                }
                catch (DataValueException e)
                {
                    // Steps are added from the inside out: a fault in field x of the third item of
                    // points gathers ".x", then "[2]", then ".points".
                    throw e.Within("." + member.Name);
                }
            }
        }

        private static object ReadEnum(JsonElement value, Type type)
        {
            var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
            if (value.ValueKind == JsonValueKind.String)
            {
                var text = value.GetString()!;
                var names = Enum.GetNames(type);
                var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
                // Names are checked before Enum.Parse because that would also accept digits in
                // text, such as "7", and comma lists for enums without the Flags attribute.
                foreach (var part in parts)
                {
                    if (!names.Contains(part, StringComparer.Ordinal))
                    {
                        throw new DataValueException($"'{part}' is not a {type.Name} ({string.Join(", ", names)})");
                    }
                }

                return Enum.Parse(type, text);
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
            {
                var result = Enum.ToObject(type, number);
                // A combination of flags usually has no name of its own, so IsDefined would reject
                // it; the check applies only to enums without the Flags attribute.
                return flags || Enum.IsDefined(type, result) ? result : throw new DataValueException($"{number} is not a {type.Name}");
            }

            throw Expected($"a {type.Name} name", value);
        }

        /// <summary>
        /// Lists the types ReadNumber can produce. An enum does not match its underlying type here;
        /// Convert has handled it before.
        /// </summary>
        private static bool IsNumber(Type t) =>
            t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
            || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal);

        private static object ReadNumber(JsonElement value, Type type)
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                throw Expected("a number", value);
            }

            if (type == typeof(float))
            {
                var f = (float)value.GetDouble();
                // Narrowing a double that is too large gives infinity instead of an exception:
                // 1e39 is valid JSON and a valid double, but is refused here.
                return float.IsFinite(f) ? f : throw new DataValueException($"{DataText.Show(value)} is too large for a float");
            }

            if (type == typeof(double))
            {
                return value.GetDouble();
            }

            // Whole numbers go through decimal because a double loses digits above 2^53:
            // 9007199254740993 would become 9007199254740992. A number beyond decimal's range
            // fails here.
            if (!value.TryGetDecimal(out var exact))
            {
                throw new DataValueException($"{DataText.Show(value)} is out of range for {Friendly(type)}");
            }

            if (type == typeof(decimal))
            {
                return exact;
            }

            // ChangeType would round, turning 3.5 into 4 for an int, so fractions are refused
            // first. 3.0 passes, as its fraction is zero.
            if (exact != decimal.Truncate(exact))
            {
                throw Expected("a whole number", value);
            }

            try
            {
                // Range checking is left to the conversion: 300 for a byte overflows, and the
                // catch reports it as a data problem.
                return System.Convert.ChangeType(exact, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new DataValueException($"{DataText.Show(value)} is out of range for {Friendly(type)}");
            }
        }

        /// <summary>
        /// Both bounds are inclusive, and the form text is used only in the error message.
        /// </summary>
        private static float[] ReadNumbers(JsonElement value, int min, int max, string form)
        {
            // Anything but an array counts as length -1, which is below every caller's minimum, so
            // one test covers both wrong kind and wrong length.
            var n = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
            if (n < min || n > max)
            {
                throw Expected(form, value);
            }

            var numbers = new float[n];
            for (var i = 0; i < n; i++)
            {
                numbers[i] = value[i].ValueKind == JsonValueKind.Number ? (float)value[i].GetDouble() : throw Expected(form, value);
            }

            return numbers;
        }

        /// <summary>
        /// A malformed hex text gets the same message as a wrong array, so the author of the data
        /// sees all accepted forms.
        /// </summary>
        private static Color ReadColor(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                try
                {
                    return Color.FromHex(value.GetString()!);
                }
                catch (FormatException)
                {
                    throw Expected("a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", value);
                }
            }

            var c = ReadNumbers(value, 3, 4, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
            // Three numbers leave the fourth component at 1: [1, 0.5, 0] is read as (1, 0.5, 0,
            // 1).
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }

        /// <summary>What the code says about null in the elements of an array or a list member.</summary>
        private static NullabilityInfo? ElementNullability(NullabilityInfo? list) =>
            list is null ? null : list.ElementType ?? (list.GenericTypeArguments is [var element] ? element : null);

        /// <summary>The element type of a List&lt;T&gt; or of a list interface a List&lt;T&gt; can stand for.</summary>
        private static Type? ElementType(Type t)
        {
            // Only the type itself is examined, not its bases: a class derived from List<int>
            // gives null here unless it is one of the listed generic types.
            if (!t.IsGenericType || t.GetGenericArguments().Length != 1)
            {
                return null;
            }

            var definition = t.GetGenericTypeDefinition();
            return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>)
                ? t.GetGenericArguments()[0]
                : null;
        }

        /// <summary>A plain class with a public constructor taking nothing, or a struct: filled member by member.</summary>
        [UnconditionalSuppressMessage(Reflected.Trimming, "IL2070", Justification = Reflected.Kept)]
        private static bool IsDataObject(Type t) =>
            t.IsValueType
                ? !t.IsPrimitive && !t.IsEnum
                : t.IsClass && !t.IsAbstract && t != typeof(string) && t != typeof(SceneObject)
                  && !typeof(Component).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
                  && t.GetConstructor(Type.EmptyTypes) is not null;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Expected(...)"
        /// inside conditional and switch expressions.
        /// </summary>
        private static DataValueException Expected(string what, JsonElement found) => new($"expected {what}, found {DataText.Show(found)}");

        /// <summary>
        /// Reflection names a generic type "List`1"; the part before the backtick is joined with
        /// its arguments, so List&lt;float&gt; reads "List&lt;float&gt;" in messages.
        /// </summary>
        private static string Friendly(Type t) => t switch
        {
            _ when t == typeof(int) => "int",
            _ when t == typeof(float) => "float",
            _ when t == typeof(double) => "double",
            _ when t == typeof(long) => "long",
            _ when t == typeof(bool) => "bool",
            _ when t == typeof(string) => "string",
            { IsGenericType: true } => $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Friendly))}>",
            _ => t.Name,
        };

        /// <summary>
        /// Accepts only a public static Parse(string) that returns the type itself, and only on
        /// value types. A class with such a method is still read as a data object.
        /// </summary>
        [UnconditionalSuppressMessage(Reflected.Trimming, "IL2070", Justification = Reflected.Kept)]
        private static System.Reflection.MethodInfo? ParseMethod(Type t)
        {
            var method = t.GetMethod("Parse", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, [typeof(string)]);
            return method is not null && method.ReturnType == t && t.IsValueType ? method : null;
        }
    }
}
