/*
 * Turns the JSON bytes of a UI package description into a UiPackageDescription, handing it back
 * only after all its checks have passed. Control runs downward: Read parses, ReadPackage walks the
 * components, and ReadElements and ReadElement call each other for nested children, while small
 * readers turn single values into names, numbers, colours and enums. When the whole tree exists,
 * CheckListItems follows the references from lists to components, and CheckBuiltObjects uses the
 * order it found to add up object counts. One Reading goes along with each call; it carries the
 * source name for messages and the running element count, so separate calls share no changing
 * state.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.UiPackages;

/// <summary>
/// Reads a package description and checks it whole before anything uses it: valid JSON, known keys each given
/// once, the fields each kind of element takes, names, numbers and texts within their bounds, list items that are
/// components of the package and lead to no circle. Every fault is a <see cref="UiPackageException"/> naming the
/// source, the component and element, and the field. Descriptions arrive with patches, so nothing in them is trusted.
/// </summary>
/// <remarks>
/// The form: <c>{"name": "Main", "components": [{"name": "MessageBox", "size": [560, 320], "relation": "center",
/// "elements": [{"type": "image", "name": "frame", "rect": [0, 0, 560, 320], "relation": "stretch", "sprite":
/// "Panel", "sliced": true}, {"type": "text", "name": "title", "rect": [40, 24, 480, 40], "text": "提示"}]}]}</c>.
/// Rectangles are x, y, width, height from the parent's top-left corner, y down.
/// </remarks>
public static class UiPackageReader
{
    public const int MaxNameLength = 64;
    /// <summary>
    /// Counted in UTF-16 units, so a character outside the basic plane, such as most emoji, uses
    /// two.
    /// </summary>
    public const int MaxTextLength = 4096;
    public const int MaxComponents = 512;
    /// <summary>
    /// Counted over the whole package, nested children included, not per component or per parent.
    /// </summary>
    public const int MaxElements = 4096;
    /// <summary>
    /// A component's own elements are at depth 1. An element at depth d sits 3 + 2d JSON levels
    /// deep, 35 for d = 16, well inside the parser's default limit of 64; a much larger value here
    /// would let the parser's limit strike first.
    /// </summary>
    public const int MaxDepth = 16;
    /// <summary>
    /// Bounds the items a list starts with. The total they lead to, lists within lists included, is
    /// held by MaxBuiltObjects.
    /// </summary>
    public const int MaxListItems = 256;

    /// <summary>The most scene objects one component may build, its lists' items and theirs included.</summary>
    public const int MaxBuiltObjects = 20_000;
    /// <summary>
    /// Bounds widths, heights and list spacing from 0 up, and positions in both directions from 0.
    /// </summary>
    public const float MaxExtent = 16384f;
    public const float MaxFontSize = 512f;

    private static readonly string[] PackageKeys = ["name", "components"];
    private static readonly string[] ComponentKeys = ["name", "size", "relation", "elements"];
    /// <summary>
    /// The keys an element of whatever kind may carry; ReadElement adds those of its kind from
    /// KindKeys.
    /// </summary>
    private static readonly string[] CommonKeys = ["type", "name", "rect", "relation", "visible", "touchable", "color", "children"];

    /// <summary>
    /// Every UiElementKind needs an entry, even an empty one, because ReadElement indexes this with
    /// the kind it read. The table also carries a rule later code leans on: "item" is allowed for
    /// lists alone, so an element with an Item is a list. A button takes "title" where a text takes
    /// "text", and has no "align".
    /// </summary>
    private static readonly Dictionary<UiElementKind, string[]> KindKeys = new()
    {
        [UiElementKind.Rect] = [],
        [UiElementKind.Image] = ["sprite", "sliced"],
        [UiElementKind.Text] = ["text", "fontSize", "align", "font"],
        [UiElementKind.Button] = ["sprite", "pressedSprite", "sliced", "title", "fontSize", "titleColor", "font"],
        [UiElementKind.List] = ["item", "direction", "spacing", "items"],
    };

    /// <summary>
    /// Comments are skipped and a trailing comma passes, so [1, 2,] reads as two numbers.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The result keeps no link to the JSON document: strings and numbers are taken out while it is
    /// open. Null arguments throw ArgumentNullException; faults in the content come out as
    /// UiPackageException.
    /// </summary>
    public static UiPackageDescription Read(byte[] utf8, string source)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ArgumentNullException.ThrowIfNull(source);
        JsonDocument document;
        try
        {
            // The document reads from this same array rather than a copy, so the bytes must not
            // change until Read returns.
            document = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw UiPackageException.At(source, null, null,
                $"it is not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", e);
        }

        // Disposing ends the life of every JsonElement of the document, so all reading has to
        // finish inside this block.
        using (document)
        {
            // The JSON accessors throw InvalidOperationException for a value of the wrong kind as
            // well as for a broken escape. The readers below therefore test ValueKind before they
            // take a value; without that test a wrong type would be reported here as a surrogate
            // fault.
            try
            {
                // A fresh Reading starts the element count at zero for each package.
                return ReadPackage(document.RootElement, new Reading(source));
            }
            catch (InvalidOperationException e)
            {
                // JSON lets a "\u" escape name half a surrogate pair, which no text holds.
                throw UiPackageException.At(source, null, null, "it holds a \\u escape of half a surrogate pair, which is no character", e);
            }
        }
    }

    /// <summary>
    /// Encodes to UTF-8 and goes the same way as the other overload, so the byte in a syntax error
    /// counts encoded bytes: "提" takes three.
    /// </summary>
    public static UiPackageDescription Read(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(Encoding.UTF8.GetBytes(json), source);
    }

    private static UiPackageDescription ReadPackage(JsonElement root, Reading reading)
    {
        var fields = Fields(root, PackageKeys, reading, null);
        var name = Name(Required(fields, "name", reading, null), reading, null, "name");
        var list = Required(fields, "components", reading, null);
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw reading.Fault(null, "components", "expected an array of components");
        }

        // Tested before any component is read, so an oversized array costs no further work.
        if (list.GetArrayLength() > MaxComponents)
        {
            throw reading.Fault(null, "components", $"a package holds at most {MaxComponents} components");
        }

        var components = new List<UiComponentDescription>();
        // Ordinal, as in UiPackageDescription.Find, so "Main" and "main" are two components. Find
        // returns the first match and the list checks key their tables by name, so both depend on
        // names being unique.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.EnumerateArray())
        {
            var component = ReadComponent(item, reading);
            if (!names.Add(component.Name))
            {
                throw reading.Fault(component.Name, "name", "the package names this component twice");
            }

            components.Add(component);
        }

        var package = new UiPackageDescription { Name = name, Components = components, Source = reading.Source };
        // Has to wait for the loop to end, since a list may name a component that comes later in
        // the array.
        CheckListItems(package, reading);
        return package;
    }

    private static UiComponentDescription ReadComponent(JsonElement element, Reading reading)
    {
        // No path is passed until the name is known, so a fault in these keys or in the name is
        // reported with the source and field only.
        var fields = Fields(element, ComponentKeys, reading, null);
        var name = Name(Required(fields, "name", reading, null), reading, null, "name");
        // Without a "size" the component is 0 by 0. The builder lays the elements out against this
        // size even when the relation is stretch.
        var (width, height) = fields.TryGetValue("size", out var size) ? Size(size, reading, name) : (0f, 0f);
        return new UiComponentDescription
        {
            Name = name,
            Width = width,
            Height = height,
            Relation = fields.TryGetValue("relation", out var relation) ? Enum<UiRelation>(relation, reading, name, "relation") : UiRelation.Center,
            Elements = fields.TryGetValue("elements", out var elements) ? ReadElements(elements, reading, name, depth: 1, "elements") : [],
        };
    }

    /// <summary>
    /// Reads the "elements" of a component or the "children" of an element; field says which, for
    /// messages. Each level of children comes back here with depth + 1, so the depth test also
    /// bounds the recursion.
    /// </summary>
    private static List<UiElementDescription> ReadElements(JsonElement list, Reading reading, string parentPath, int depth, string field)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw reading.Fault(parentPath, field, "expected an array of elements");
        }

        // Comes before the loop, so an element at depth 16 may not carry "children" at all, not
        // even an empty array.
        if (depth > MaxDepth)
        {
            throw reading.Fault(parentPath, field, $"elements nest at most {MaxDepth} deep");
        }

        var elements = new List<UiElementDescription>();
        // Names need to be unique only among siblings: "Box/a/icon" and "Box/b/icon" may stand
        // together. That is enough to make each path point at one element.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.EnumerateArray())
        {
            // Counts before reading, so element 4096 passes and the next one fails before its
            // content is looked at. Children add to the same count while their parent is still
            // being read.
            if (++reading.Elements > MaxElements)
            {
                throw reading.Fault(parentPath, field, $"a package holds at most {MaxElements} elements");
            }

            var element = ReadElement(item, reading, parentPath, depth);
            if (!names.Add(element.Name))
            {
                throw reading.Fault(parentPath + "/" + element.Name, "name", "two elements of one parent share this name");
            }

            elements.Add(element);
        }

        return elements;
    }

    private static UiElementDescription ReadElement(JsonElement element, Reading reading, string parentPath, int depth)
    {
        // Must come before TryGetProperty, which throws InvalidOperationException on anything but
        // an object.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw reading.Fault(parentPath, null, "an element must be a JSON object");
        }

        // The type is read ahead of the other fields because it decides which keys are allowed. A
        // "type" given twice is still caught by Fields just below.
        var kind = element.TryGetProperty("type", out var type)
            ? Enum<UiElementKind>(type, reading, parentPath, "type")
            : throw reading.Fault(parentPath, "type", "an element needs a \"type\": rect, image, text, button or list");
        // A key of another kind counts as unknown, so "sprite" on a text is a fault rather than
        // being ignored.
        var fields = Fields(element, [.. CommonKeys, .. KindKeys[kind]], reading, parentPath);
        var name = Name(Required(fields, "name", reading, parentPath), reading, parentPath, "name");
        // Gives paths such as "MessageBox/title". Names cannot hold a slash, so the parts stay
        // distinct. Faults before this point carry the parent's path.
        var path = parentPath + "/" + name;
        var rect = fields.TryGetValue("rect", out var r) ? Rect(r, reading, path) : default;
        // Absent keys take the fallbacks given here. The fields are read in the order written with
        // the children last, so a fault in an element's own fields is reported before one in its
        // children. A button keeps its "title" in Text, is touchable whatever the description
        // says, and is centred since it has no "align" key.
        var description = new UiElementDescription
        {
            Kind = kind,
            Name = name,
            X = rect.X,
            Y = rect.Y,
            Width = rect.Width,
            Height = rect.Height,
            Relation = Optional(fields, "relation", v => Enum<UiRelation>(v, reading, path, "relation"), UiRelation.TopLeft),
            Visible = Optional(fields, "visible", v => Bool(v, reading, path, "visible"), true),
            Touchable = kind == UiElementKind.Button || Optional(fields, "touchable", v => Bool(v, reading, path, "touchable"), false),
            Color = Optional(fields, "color", v => Colour(v, reading, path, "color"), Color.White),
            Sprite = Optional<string?>(fields, "sprite", v => Name(v, reading, path, "sprite"), null),
            PressedSprite = Optional<string?>(fields, "pressedSprite", v => Name(v, reading, path, "pressedSprite"), null),
            Sliced = Optional(fields, "sliced", v => Bool(v, reading, path, "sliced"), false),
            Text = Optional(fields, kind == UiElementKind.Button ? "title" : "text", v => Text(v, reading, path), string.Empty),
            FontSize = Optional(fields, "fontSize", v => Number(v, reading, path, "fontSize", 1f, MaxFontSize), 24f),
            Alignment = Optional(fields, "align", v => Enum<TextAlignment>(v, reading, path, "align"),
                kind == UiElementKind.Button ? TextAlignment.Center : TextAlignment.TopLeft),
            TitleColor = Optional(fields, "titleColor", v => Colour(v, reading, path, "titleColor"), Color.White),
            Font = Optional<string?>(fields, "font", v => Name(v, reading, path, "font"), null),
            Item = Optional<string?>(fields, "item", v => Name(v, reading, path, "item"), null),
            Direction = Optional(fields, "direction", v => Enum<UiListDirection>(v, reading, path, "direction"), UiListDirection.Vertical),
            Spacing = Optional(fields, "spacing", v => Number(v, reading, path, "spacing", 0f, MaxExtent), 0f),
            Items = Optional(fields, "items", v => (int)Whole(v, reading, path, "items", 0, MaxListItems), 0),
            Children = fields.TryGetValue("children", out var children) ? ReadElements(children, reading, path, depth + 1, "children") : [],
        };

        // The builder uses an image's Sprite without a null test and relies on this. A button may
        // go without a skin and gets an image with no sprite.
        if (kind == UiElementKind.Image && description.Sprite is null)
        {
            throw reading.Fault(path, "sprite", "an image needs the name of a sprite of the package's resources");
        }

        // Only the presence of the name is settled here; CheckListItems finds out whether such a
        // component exists.
        if (kind == UiElementKind.List && description.Item is null)
        {
            throw reading.Fault(path, "item", "a list needs the name of the component its items are made from");
        }

        return description;
    }

    /// <summary>Every list's item is a component of the package, and no component holds, through its lists, itself.</summary>
    private static void CheckListItems(UiPackageDescription package, Reading reading)
    {
        // For each component, the lists at any depth inside it, each with its path for messages
        // and the component it repeats.
        var itemsOf = new Dictionary<string, List<(string Path, string Item)>>(StringComparer.Ordinal);
        foreach (var component in package.Components)
        {
            var lists = new List<(string, string)>();
            var pending = new Stack<(string Path, UiElementDescription Element)>(component.Elements.Select(e => (component.Name + "/" + e.Name, e)));
            while (pending.TryPop(out var entry))
            {
                // The number of starting items plays no part, so a list with "items" 0 must also
                // name a known component and may not close a circle.
                if (entry.Element.Item is { } item)
                {
                    if (package.Find(item) is null)
                    {
                        throw reading.Fault(entry.Path, "item", $"the package has no component '{item}'");
                    }

                    lists.Add((entry.Path, item));
                }

                foreach (var child in entry.Element.Children)
                {
                    pending.Push((entry.Path + "/" + child.Name, child));
                }
            }

            itemsOf[component.Name] = lists;
        }

        // Depth-first over components, without recursion: a component met again while it is on the path closes a circle.
        // Components finish after every component their lists hold, which is the order their sizes are worked out in.
        var done = new HashSet<string>(StringComparer.Ordinal);
        // If A lists B and B lists C, this ends as C, B, A.
        var finished = new List<string>();
        foreach (var start in package.Components)
        {
            // An earlier start may have reached this component already through a list.
            if (done.Contains(start.Name))
            {
                continue;
            }

            // Holds the names now on the stack, so the test for a circle needs no search through
            // it.
            var onPath = new HashSet<string>(StringComparer.Ordinal) { start.Name };
            // Each frame is a component and the index of the next of its lists to follow.
            var stack = new Stack<(string Component, int Next)>();
            stack.Push((start.Name, 0));
            while (stack.TryPop(out var frame))
            {
                var lists = itemsOf[frame.Component];
                // With its lists all followed, the component leaves the path. Meeting it again by
                // another route is then no circle: A may list both B and C while each of them
                // lists D.
                if (frame.Next >= lists.Count)
                {
                    onPath.Remove(frame.Component);
                    if (done.Add(frame.Component))
                    {
                        finished.Add(frame.Component);
                    }

                    continue;
                }

                // The frame goes back with its index moved on before the item is pushed above it,
                // so the walk resumes at the next list once the item is finished.
                stack.Push((frame.Component, frame.Next + 1));
                var (path, item) = lists[frame.Next];
                // With A listing B and B listing A, the fault names the list inside B. A component
                // that lists itself is caught at its first step, as its own name is on the path
                // from the start.
                if (onPath.Contains(item))
                {
                    throw reading.Fault(path, "item", $"the items of this list hold '{item}' again, which would never end");
                }

                // A finished component has had everything below it checked, so it is not entered
                // again and each component is walked once.
                if (!done.Contains(item))
                {
                    onPath.Add(item);
                    stack.Push((item, 0));
                }
            }
        }

        // Safe to total only now: without circles, every component stands in finished after those
        // it lists.
        CheckBuiltObjects(package, finished, reading);
    }

    /// <summary>
    /// How many objects each component builds, its lists' first items included: a few lists of lists would otherwise
    /// multiply into more objects than any screen needs and exhaust the machine.
    /// </summary>
    private static void CheckBuiltObjects(UiPackageDescription package, List<string> finished, Reading reading)
    {
        var built = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var name in finished)
        {
            // The one is the root object the builder makes for the component itself.
            long count = 1;
            var pending = new Stack<UiElementDescription>(package.Find(name)!.Elements);
            while (pending.TryPop(out var element))
            {
                // A button counts two because the builder adds a "title" object under its node.
                // This must keep step with the objects UiPackageBuilder creates.
                count += element.Kind == UiElementKind.Button ? 2 : 1;
                if (element.Item is { } item)
                {
                    // The item's total is there already thanks to the order of finished. For
                    // example, a component with one button builds 3 objects; a list starting with
                    // 10 of them adds 1 + 30, so a component with just that list builds 32.
                    count += element.Items * built[item];
                }

                foreach (var child in element.Children)
                {
                    pending.Push(child);
                }

                // Tested after each element, so no stored total exceeds 20,000. One product is
                // thus at most 256 × 20,000 = 5,120,000, far from overflowing a long. The limit
                // holds for each component, not for their sum.
                if (count > MaxBuiltObjects)
                {
                    throw reading.Fault(name, null, $"it would build more than {MaxBuiltObjects} objects with the items its lists start with");
                }
            }

            built[name] = count;
        }
    }

    /// <summary>
    /// Collects an object's properties by key, refusing those not in allowed. Keys are compared
    /// exactly, so "Name" is not "name".
    /// </summary>
    private static Dictionary<string, JsonElement> Fields(JsonElement element, string[] allowed, Reading reading, string? path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw reading.Fault(path, null, "expected a JSON object");
        }

        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw reading.Fault(path, property.Name, $"unknown key; allowed here are {string.Join(", ", allowed)}");
            }

            // The parser itself lets a repeated key through, so it is caught here.
            if (!fields.TryAdd(property.Name, property.Value))
            {
                throw reading.Fault(path, property.Name, "the key is given twice");
            }
        }

        return fields;
    }

    /// <summary>
    /// A key set to null counts as present; the reader of the value then refuses it for its kind.
    /// </summary>
    private static JsonElement Required(Dictionary<string, JsonElement> fields, string key, Reading reading, string? path) =>
        fields.TryGetValue(key, out var value) ? value : throw reading.Fault(path, key, "is missing");

    /// <summary>
    /// Only a missing key gives the fallback. An explicit null goes to read, which refuses it.
    /// </summary>
    private static T Optional<T>(Dictionary<string, JsonElement> fields, string key, Func<JsonElement, T> read, T fallback) =>
        fields.TryGetValue(key, out var value) ? read(value) : fallback;

    private static string Name(JsonElement value, Reading reading, string? path, string field)
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw reading.Fault(path, field, "expected a text");
        // Names of packages, components, elements, sprites and fonts all pass here. "Main_2.a" is
        // accepted; an empty text, "a/b" and letters beyond ASCII are not.
        return text.Length is > 0 and <= MaxNameLength && text.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            ? text
            : throw reading.Fault(path, field, $"'{Shown(text)}' is not a name: 1 to {MaxNameLength} letters, digits, '_', '-' or '.'");
    }

    /// <summary>
    /// Serves both a text's words and a button's title. An empty text is accepted, and so are line
    /// breaks.
    /// </summary>
    private static string Text(JsonElement value, Reading reading, string path)
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw reading.Fault(path, "text", "expected a text");
        return text.Length <= MaxTextLength ? text : throw reading.Fault(path, "text", $"a text holds at most {MaxTextLength} characters");
    }

    private static bool Bool(JsonElement value, Reading reading, string path, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw reading.Fault(path, field, "expected true or false"),
    };

    private static Color Colour(JsonElement value, Reading reading, string path, string field)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw reading.Fault(path, field, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        try
        {
            // FromHex reports a bad colour by FormatException; it is turned into a fault with the
            // path and field, keeping its message as the reason.
            return Color.FromHex(value.GetString()!);
        }
        catch (FormatException e)
        {
            throw reading.Fault(path, field, e.Message, e);
        }
    }

    private static TEnum Enum<TEnum>(JsonElement value, Reading reading, string? path, string field)
        where TEnum : struct, Enum
    {
        // The text is matched against the declared names, ignoring case, so "topLeft" gives
        // TopLeft. Handing it straight to Enum.Parse would also accept numbers such as "3" and
        // comma-separated lists. System is spelled out because this method's own name hides the
        // type.
        var names = System.Enum.GetNames<TEnum>();
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        var match = text is null ? null : Array.Find(names, n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        return match is not null
            ? System.Enum.Parse<TEnum>(match)
            : throw reading.Fault(path, field, $"expected one of {string.Join(", ", names.Select(static n => char.ToLowerInvariant(n[0]) + n[1..]))}");
    }

    private static float Number(JsonElement value, Reading reading, string path, string field, float min, float max)
    {
        // Both bounds are included. The comparison is made on the double, so a huge value is
        // refused before it is narrowed to float.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max)
        {
            return (float)number;
        }

        throw reading.Fault(path, field, string.Create(CultureInfo.InvariantCulture, $"expected a number from {min} to {max}"));
    }

    /// <summary>
    /// A fraction such as 2.5 is no whole number and fails. The caller narrows the result to int,
    /// which its bounds make lossless.
    /// </summary>
    private static long Whole(JsonElement value, Reading reading, string path, string field, long min, long max) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) && number >= min && number <= max
            ? number
            : throw reading.Fault(path, field, $"expected a whole number from {min} to {max}");

    private static (float Width, float Height) Size(JsonElement value, Reading reading, string path)
    {
        var numbers = Numbers(value, 2, reading, path, "size", "[width, height]");
        return (Extent(numbers[0], reading, path, "size"), Extent(numbers[1], reading, path, "size"));
    }

    /// <summary>
    /// Only x and y may be negative, which places an element partly or wholly outside its parent.
    /// </summary>
    private static (float X, float Y, float Width, float Height) Rect(JsonElement value, Reading reading, string path)
    {
        var numbers = Numbers(value, 4, reading, path, "rect", "[x, y, width, height]");
        return (Coordinate(numbers[0], reading, path), Coordinate(numbers[1], reading, path),
            Extent(numbers[2], reading, path, "rect"), Extent(numbers[3], reading, path, "rect"));
    }

    private static double[] Numbers(JsonElement value, int count, Reading reading, string path, string field, string form)
    {
        // The exact length is settled first, so the loop below fills the array without running
        // past its end.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw reading.Fault(path, field, $"expected {form}");
        }

        var numbers = new double[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // A number with a huge exponent, such as 1e999, can read as infinity, hence the test
            // for a finite value.
            numbers[i++] = item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out var number) && double.IsFinite(number)
                ? number
                : throw reading.Fault(path, field, $"expected {form} of numbers");
        }

        return numbers;
    }

    private static float Coordinate(double value, Reading reading, string path) =>
        Math.Abs(value) <= MaxExtent
            ? (float)value
            : throw reading.Fault(path, "rect", string.Create(CultureInfo.InvariantCulture, $"a position lies within ±{MaxExtent}"));

    private static float Extent(double value, Reading reading, string path, string field) =>
        value is >= 0 and <= MaxExtent
            ? (float)value
            : throw reading.Fault(path, field, string.Create(CultureInfo.InvariantCulture, $"a width or height lies from 0 to {MaxExtent}"));

    /// <summary>A name as a message shows it: short, and without characters that would break the line.</summary>
    private static string Shown(string text)
    {
        // Longer texts are cut to 65 characters, one more than a name may have, and end in "…".
        // Surrogates become '?' because the cut could split a pair; a whole pair shows as two.
        var shown = new string([.. text.Take(MaxNameLength + 1).Select(static c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c)]);
        return text.Length > MaxNameLength ? shown + "…" : shown;
    }

    /// <summary>The source being read and the count of elements so far.</summary>
    private sealed class Reading(string source)
    {
        public string Source { get; } = source;

        /// <summary>
        /// Raised by ReadElements alone, across all components of the package.
        /// </summary>
        public int Elements { get; set; }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write throw inside conditional
        /// expressions.
        /// </summary>
        public UiPackageException Fault(string? path, string? field, string reason, Exception? inner = null) =>
            UiPackageException.At(Source, path, field, reason, inner);
    }
}
