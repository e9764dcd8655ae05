using System.Numerics;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Diagnostics;

/// <summary>
/// An in-game view of the log: the latest lines, coloured by level, in the rectangle of its descendant "Lines",
/// shown and hidden with <see cref="ToggleKey"/> together with its descendant "Panel". It takes the log from the
/// moment it is created; lines logged on other threads show from the next frame.
/// </summary>
/// <remarks>It works through the host's event system and draws on its object's canvas, so it brings nothing of its own to input.</remarks>
public sealed partial class DebugConsole : Component
{
    private const int MaxKeptLines = 500;
    private const int MaxLineLength = 240;

    private readonly Sink _sink = new();
    private readonly List<UiText> _rows = [];
    private SceneObject? _panel;
    private SceneObject? _lines;
    private bool _visible;
    private int _shownVersion = -1;

    public Key ToggleKey { get; set; } = Key.F12;

    /// <summary>Whether the console shows when it is created.</summary>
    public bool ShowAtStart { get; set; }

    /// <summary>The height of a line in reference units.</summary>
    public float LineHeight { get; set; } = 18f;

    public Color InfoColor { get; set; } = new(0.86f, 0.86f, 0.82f);

    public Color WarningColor { get; set; } = new(1f, 0.84f, 0.35f);

    public Color ErrorColor { get; set; } = new(1f, 0.42f, 0.38f);

    [JsonIgnore]
    public bool IsVisible => _visible;

    /// <summary>The lines kept so far, oldest first; at most the last five hundred.</summary>
    [JsonIgnore]
    public IReadOnlyList<LogEntry> Entries => _sink.Snapshot();

    public void Show(bool visible)
    {
        _visible = visible;
        _panel?.SetActive(visible);
        _shownVersion = -1;
    }

    protected internal override void OnCreated()
    {
        _panel = Owner.FindDescendant("Panel");
        _lines = Owner.FindDescendant("Lines");
        Log.AddSink(_sink);
        Show(ShowAtStart);
    }

    protected internal override void OnFrame()
    {
        if (Host.Input.WasPressed(ToggleKey))
        {
            Show(!_visible);
        }
    }

    protected internal override void OnAfterFrame()
    {
        if (_visible && _lines is not null && _sink.Version != _shownVersion)
        {
            Refresh(_lines);
        }
    }

    protected internal override void OnDestroyed() => Log.RemoveSink(_sink);

    /// <summary>Fills as many rows as the lines' rectangle holds with the newest entries, the newest at the bottom.</summary>
    private void Refresh(SceneObject lines)
    {
        _shownVersion = _sink.Version;
        var height = lines.GetComponent<UiRect>()?.ResolvedSize.Y ?? 0f;
        var fit = Math.Max(0, (int)(height / Math.Max(1f, LineHeight)));
        while (_rows.Count < fit)
        {
            _rows.Add(Row(lines, _rows.Count));
        }

        var entries = _sink.Snapshot();
        var first = Math.Max(0, entries.Count - fit);
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var index = first + i;
            if (i >= fit || index >= entries.Count)
            {
                row.Text = string.Empty;
                continue;
            }

            var entry = entries[index];
            row.Text = Shown(entry.Message);
            row.Color = entry.Level switch
            {
                LogLevel.Error => ErrorColor,
                LogLevel.Warning => WarningColor,
                _ => InfoColor,
            };
        }
    }

    private UiText Row(SceneObject lines, int index)
    {
        var node = Host.Scene.Create("Line" + index, lines);
        node.Layer = lines.Layer;
        var rect = node.AddComponent<UiRect>();
        rect.AnchorBottomLeft = new Vector2(0f, 1f);
        rect.AnchorTopRight = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.OffsetBottomLeft = new Vector2(0f, -(index + 1) * LineHeight);
        rect.OffsetTopRight = new Vector2(0f, -index * LineHeight);
        var text = node.AddComponent<UiText>();
        text.FontSize = LineHeight * 0.8f;
        text.Alignment = TextAlignment.Left;
        return text;
    }

    /// <summary>
    /// One line as the console shows it: the first line of the message without colour tags (the row has its own
    /// colour), cut to a width the panel can hold.
    /// </summary>
    private static string Shown(string message)
    {
        message = ColorTags().Replace(message, string.Empty);
        var end = message.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? message : message[..end] + " …";
        return line.Length <= MaxLineLength ? line : line[..MaxLineLength] + "…";
    }

    [GeneratedRegex("</?color[^>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex ColorTags();

    /// <summary>The kept lines, written from any thread that logs, read on the main thread.</summary>
    private sealed class Sink : ILogSink
    {
        private readonly Lock _lock = new();
        private readonly Queue<LogEntry> _entries = new();
        private int _version;

        public int Version => Volatile.Read(ref _version);

        public void Write(in LogEntry entry)
        {
            lock (_lock)
            {
                if (_entries.Count == MaxKeptLines)
                {
                    _entries.Dequeue();
                }

                _entries.Enqueue(entry);
                _version++;
            }
        }

        public List<LogEntry> Snapshot()
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }
}
