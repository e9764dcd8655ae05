using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>
/// The Protocol Buffers module, registered as "pb2" and as "protobuf.c" (one table, one schema pool):
/// <c>load(bytes)</c> adds the messages of a serialized FileDescriptorSet; <c>encode(type, table)</c>
/// gives the standard binary form; <c>decode(type, bytes)</c> gives a table (unknown fields skipped).
/// </summary>
/// <remarks>
/// Field values in tables: integers for the integral kinds (64-bit unsigned ones wrap to negative),
/// numbers for float and double, booleans, strings for string and bytes, enum names (numbers are
/// accepted when encoding, and unknown numbers come back as numbers), tables for messages, arrays for
/// repeated fields, keyed tables for maps. A field absent from the wire is absent from the table.
/// </remarks>
internal sealed class ProtobufModule
{
    private const string ModuleName = "pb";

    private readonly LuaState _owner;
    private readonly List<FileDescriptorProto> _files = [];
    private Dictionary<string, MessageDescriptor> _messages = [];
    private int _tableRef;

    public ProtobufModule(LuaState owner)
    {
        _owner = owner;
    }

    public int Open(Lua lua)
    {
        if (_tableRef == 0)
        {
            _owner.PushModuleTable(lua, ModuleName, [("load", Load), ("encode", Encode), ("decode", Decode)]);
            _tableRef = lua.Ref(LuaRegistry.Index);
        }

        lua.RawGetInteger(LuaRegistry.Index, _tableRef);
        return 1;
    }

    private int Load(LuaCallContext call)
    {
        var bytes = call.Get<byte[]>(1);
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaArgumentException(1, $"not a serialized FileDescriptorSet: {e.Message}");
        }

        var files = new List<FileDescriptorProto>(_files);
        var names = files.Select(file => file.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var file in set.File)
        {
            if (names.Add(file.Name))
            {
                files.Add(file);
            }
        }

        _messages = Index(BuildAll(files));
        _files.Clear();
        _files.AddRange(files);
        return call.Return(true);
    }

    private int Encode(LuaCallContext call)
    {
        var descriptor = Find(call.Get<string>(1));
        if (LuaMarshal.TypeAt(call.Lua, 2) != LuaType.Table)
        {
            throw new LuaArgumentException(2, "table", _owner.DescribeValue(call.Lua, 2));
        }

        var encoder = new ProtobufEncoder(_owner, call.Lua);
        return call.Return(encoder.Encode(descriptor, 2));
    }

    private int Decode(LuaCallContext call)
    {
        var descriptor = Find(call.Get<string>(1));
        var bytes = call.Get<byte[]>(2);
        try
        {
            new ProtobufDecoder(call.Lua).Decode(descriptor, bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaArgumentException(2, $"invalid data for '{descriptor.FullName}': {e.Message}");
        }

        return 1;
    }

    private MessageDescriptor Find(string typeName)
    {
        var name = typeName.StartsWith('.') ? typeName[1..] : typeName;
        return _messages.TryGetValue(name, out var descriptor)
            ? descriptor
            : throw new LuaArgumentException(1, $"message type '{name}' is not loaded");
    }

    /// <summary>Builds descriptors with every file after the files it imports, whatever order they came in.</summary>
    private static IReadOnlyList<FileDescriptor> BuildAll(List<FileDescriptorProto> files)
    {
        var ordered = PlaceAfterImports(files);
        try
        {
            return FileDescriptor.BuildFromByteStrings(ordered.Select(file => file.ToByteString()));
        }
        catch (Exception e) when (e is DescriptorValidationException or ArgumentException or InvalidProtocolBufferException)
        {
            throw new LuaArgumentException(1, $"invalid descriptor set: {e.Message}");
        }
    }

    /// <summary>
    /// The files in an order where each follows the files it imports. The walk keeps its own stack: a script
    /// may hand in a chain of imports far longer than the native stack could follow.
    /// </summary>
    private static List<FileDescriptorProto> PlaceAfterImports(List<FileDescriptorProto> files)
    {
        var byName = files.ToDictionary(file => file.Name, StringComparer.Ordinal);
        var ordered = new List<FileDescriptorProto>(files.Count);

        // False while a file's imports are being placed, true once the file itself is.
        var placed = new Dictionary<string, bool>(StringComparer.Ordinal);
        var walk = new Stack<(FileDescriptorProto File, int NextImport)>();
        foreach (var root in files)
        {
            if (!placed.TryAdd(root.Name, false))
            {
                continue;
            }

            walk.Push((root, 0));
            while (walk.TryPop(out var step))
            {
                var (file, next) = step;
                if (next == file.Dependency.Count)
                {
                    placed[file.Name] = true;
                    ordered.Add(file);
                    continue;
                }

                walk.Push((file, next + 1));
                var name = file.Dependency[next];
                var imported = byName.TryGetValue(name, out var found)
                    ? found
                    : throw new LuaArgumentException(1, $"'{file.Name}' imports '{name}', which is not in the descriptor set");
                if (placed.TryGetValue(name, out var done))
                {
                    if (!done)
                    {
                        throw new LuaArgumentException(1, $"descriptor set has an import cycle through '{name}'");
                    }

                    continue;
                }

                placed[name] = false;
                walk.Push((imported, 0));
            }
        }

        return ordered;
    }

    private static Dictionary<string, MessageDescriptor> Index(IReadOnlyList<FileDescriptor> files)
    {
        var messages = new Dictionary<string, MessageDescriptor>();

        void Add(MessageDescriptor message)
        {
            messages[message.FullName] = message;
            foreach (var nested in message.NestedTypes)
            {
                Add(nested);
            }
        }

        foreach (var file in files)
        {
            foreach (var message in file.MessageTypes)
            {
                Add(message);
            }
        }

        return messages;
    }
}
