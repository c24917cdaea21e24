using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Framework.Forms;

/// <summary>A stack of open forms, in which each covers those that were opened before it.</summary>
public sealed class FormGroup
{
    private readonly List<UIForm> forms = [];

    internal FormGroup(string name, int depth, SceneObject root) => (Name, Depth, Root) = (name, depth, root);

    public string Name { get; }

    public int Depth { get; }

    /// <summary>The parent of the forms' objects.</summary>
    public SceneObject Root { get; }

    /// <summary>From the rearmost to the foremost.</summary>
    public IReadOnlyList<UIForm> Forms => forms;

    internal void PutInFront(UIForm form)
    {
        forms.Remove(form);
        forms.Add(form);
        form.Group = this;
        form.Logic.Owner.SetParent(Root);
    }

    internal void Remove(UIForm form)
    {
        forms.Remove(form);
        (form.Group, form.DepthInGroup, form.IsCovered, form.IsPaused) = (null, 0, false, false);
    }

    /// <summary>Tells the forms of their places, one call at a time, since any call may open or close others.</summary>
    internal void Refresh()
    {
        while (TakeNextChange() is { } tell)
            Log.Guard(tell);
    }

    private Action? TakeNextChange()
    {
        var paused = false;
        for (var depth = forms.Count; depth > 0; depth--)
        {
            var form = forms[depth - 1];
            if (form.Logic.IsDestroyed)
                continue;
            if (TakeChange(form, depth, covered: depth < forms.Count, paused) is { } change)
                return change;
            paused |= form.PausesCoveredForms;
        }
        return null;
    }

    // A form is covered before it is paused, and resumed before it is revealed.
    private Action? TakeChange(UIForm form, int depth, bool covered, bool paused)
    {
        var logic = form.Logic;
        if (form.DepthInGroup != depth)
        {
            form.DepthInGroup = depth;
            return () => logic.OnDepthChanged(Depth, depth);
        }
        if (form.IsCovered != covered && !form.IsPaused)
        {
            form.IsCovered = covered;
            return covered ? logic.OnCover : logic.OnReveal;
        }
        if (form.IsPaused != paused)
        {
            form.IsPaused = paused;
            return paused ? logic.OnPause : logic.OnResume;
        }
        return null;
    }
}
