/*
 * Collects log entries as they are written and shows them in a panel that is built when first
 * needed. The log's event only queues an entry and marks the text stale; the late update then
 * copies the queue into the labels. One lock guards the queue and the stale mark, which both sides
 * share. Entries are collected while the panel is hidden too, so turning it on shows what came
 * before.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Framework;

/// <summary>The debugger window: while it is on, the last lines of the log are drawn over everything else.</summary>
public sealed class LogOverlay : FrameworkComponent
{
    private const int LineCount = 12;
    private const int MaxLineLength = 200;
    private const float LinePitch = 18;
    private const float Margin = 8;
    private const float Width = 900;

    private readonly Queue<LogEntry> recent = [];
    private readonly List<Label> labels = [];
    private SceneObject? panel;
    private volatile bool isActive;
    private bool isStale;

    /// <summary>Any thread may read it.</summary>
    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Log.Written += Remember;
    }

    protected override void OnLateUpdate()
    {
        if (IsActive)
        {
            panel ??= BuildPanel();
            ShowRecent();
        }
        // Turning the overlay off hides the panel but keeps it and its labels for the next time.
        panel?.IsActive = IsActive;
    }

    protected override void OnDestroyed()
    {
        // The log's event would otherwise keep this object reachable and go on calling it.
        Log.Written -= Remember;
        base.OnDestroyed();
    }

    private static Rgba ColorOf(LogLevel level) =>
        Rgba.Hex(
            level switch
            {
                LogLevel.Debug => 0x9aa3b2,
                LogLevel.Info => 0xffffff,
                LogLevel.Warning => 0xffd166,
                _ => 0xff6b6b,
            }
        );

    private void Remember(LogEntry entry)
    {
        lock (recent)
        {
            recent.Enqueue(entry);
            if (recent.Count > LineCount)
                recent.Dequeue();
            isStale = true;
        }
    }

    private void ShowRecent()
    {
        lock (recent)
        {
            if (!isStale)
                return;
            isStale = false;
            // The height follows the number of entries: 12 of them give 12 * 18 + 2 * 8 = 232.
            panel!.Rect.SizeOffset = new Vector2(Width, recent.Count * LinePitch + 2 * Margin);
            // Pairs run from the oldest entry down. The queue never shrinks, so labels left
            // without an entry are still blank.
            foreach (var (label, entry) in labels.Zip(recent))
            {
                // Breaks become spaces so that an entry keeps to its one row; cutting first bounds
                // the text that is searched.
                label.Text = entry.Message[..Math.Min(entry.Message.Length, MaxLineLength)].ReplaceLineEndings(" ");
                label.Color = ColorOf(entry.Level);
            }
        }
    }

    // The layer has no pointer receiver, so the game stays usable behind it.
    private SceneObject BuildPanel()
    {
        var topLeft = Vector2.UnitY;
        var back = Owner.AddPicture("Log", Rgba.Hex(0x000000, 0.7f), cornerRadius: 6);
        back.At(Margin, -Margin, Width, 0, topLeft);
        back.Owner.Add<UILayer>(layer => (layer.HasOwnSorting, layer.SortingOrder) = (true, int.MaxValue));
        // Lines do not wrap, so long ones are cut off at the panel's edge.
        back.Owner.Add<ClipArea>();
        for (var i = 0; i < LineCount; i++)
        {
            var label = back
                .Owner.AddLabel($"Line {i}", "", 13)
                .At(Margin, -Margin - i * LinePitch, 0, LinePitch, topLeft);
            (label.Horizontal, label.Wraps) = (Alignment.Start, false);
            labels.Add(label);
        }
        return back.Owner;
    }
}
