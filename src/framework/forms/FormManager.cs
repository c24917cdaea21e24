using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Forms;

/// <summary>
/// The UI component: opens forms from templates into groups, and keeps closed ones to use them again.
/// </summary>
/// <remarks>
/// A group's object is "UIRoot/UI Form Instances/UI Group - " and its name, below the component's own.
/// </remarks>
public sealed class FormManager : FrameworkComponent, IFrameworkModule
{
    private readonly Dictionary<string, SceneObject> builtInTemplates = [];
    private readonly List<FormGroup> groups = [];
    private readonly HashSet<int> loading = [];
    private readonly List<(IAssetSource Source, object Asset)> loadedTemplates = [];
    private readonly List<UIForm> open = [];
    private readonly List<UIForm> updating = [];
    private readonly Queue<(UIForm Form, long Frame)> closed = [];
    private readonly List<UIForm> spares = [];
    private int lastSerialId;
    private bool isShutDown;

    /// <summary>
    /// The <see cref="FormGroupHelper"/> that each group gets. Without one, groups are drawn in the order added.
    /// </summary>
    public Type? GroupHelperType { get; set; }

    FrameStage IFrameworkModule.Stage => FrameStage.Forms;

    private SceneObject InstanceRoot => field ??= Owner.AddPanel("UIRoot").MakeLayer().AddPanel("UI Form Instances");

    /// <summary>
    /// Makes a template that was built in code available under an asset name, ahead of any loaded asset.
    /// </summary>
    public void RegisterTemplate(string assetName, SceneObject template) => builtInTemplates[assetName] = template;

    /// <summary>False, with nothing changed, when there is a group of that name.</summary>
    public bool AddGroup(string name, int depth = 0)
    {
        if (string.IsNullOrEmpty(name))
            throw new FrameworkException("A UI group needs a name.");
        if (FindGroup(name) is not null)
            return false;
        var root = InstanceRoot.AddPanel($"UI Group - {name}");
        if (GroupHelperType is not null)
            ((FormGroupHelper)root.Add(GroupHelperType)).SetDepth(depth);
        groups.Add(new FormGroup(name, depth, root));
        return true;
    }

    public FormGroup? FindGroup(string name) => groups.Find(group => group.Name == name);

    /// <summary>The open form with that serial id, or null.</summary>
    public UIForm? FindForm(int serialId) => open.Find(form => form.SerialId == serialId);

    /// <summary>Opens a form: at once if no asset has to be loaded, else when it arrives.</summary>
    /// <param name="priority">That of the asset's load.</param>
    /// <returns>
    /// The serial id of the form, and of its <see cref="FormOpenSucceeded"/> or <see cref="FormOpenFailed"/>.
    /// </returns>
    public int Open(
        string assetName,
        string groupName,
        int priority = 0,
        bool pauseCoveredForms = false,
        object? userData = null
    )
    {
        if (isShutDown)
            throw new FrameworkException("The UI has been shut down.");
        if (string.IsNullOrEmpty(assetName))
            throw new FrameworkException("A UI form needs an asset name.");
        var group = FindGroup(groupName) ?? throw new FrameworkException($"There is no UI group '{groupName}'.");

        var request = new OpenRequest(++lastSerialId, assetName, group, pauseCoveredForms, userData);
        if (TakeSpare(assetName) is { } spare)
            Show(spare, request, isNew: false);
        else if (builtInTemplates.TryGetValue(assetName, out var template))
            ShowCopy(template, request);
        else
            Load(request, priority);
        return request.SerialId;
    }

    /// <summary>Closes the form, or gives it up, without an event, if it is still loading.</summary>
    public void Close(int serialId, object? userData = null)
    {
        if (!loading.Remove(serialId))
            Close(FindForm(serialId), userData);
    }

    /// <summary>Does nothing for a form that is not open.</summary>
    public void Close(UIForm? form, object? userData = null)
    {
        if (form?.Group is not { } group)
            return;
        open.Remove(form);
        group.Remove(form);
        if (!form.Logic.IsDestroyed)
        {
            Log.Guard(() => form.Logic.OnClose(isShutDown, userData));
            closed.Enqueue((form, FrameTime.Frame));
        }
        if (!isShutDown)
            group.Refresh();
    }

    /// <summary>Brings an open form to the front of its group.</summary>
    public void Refocus(UIForm form, object? userData = null)
    {
        var group = form.Group ?? throw new FrameworkException($"The UI form '{form.AssetName}' is not open.");
        group.PutInFront(form);
        group.Refresh();
        Log.Guard(() => form.Logic.OnRefocus(userData));
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        RecycleClosedBefore(FrameTime.Frame);
        updating.Clear();
        updating.AddRange(open);
        foreach (var form in updating)
        {
            var call = (form.Logic, elapseSeconds, realElapseSeconds);
            if (form.Logic.IsDestroyed)
                Close(form);
            else if (form is { Group: not null, IsPaused: false })
                Log.Guard(call, static call => call.Logic.OnUpdate(call.elapseSeconds, call.realElapseSeconds));
        }
    }

    void IFrameworkModule.Shutdown()
    {
        isShutDown = true;
        loading.Clear();
        while (open is [.., var last])
            Close(last);
        RecycleClosedBefore(long.MaxValue);
        foreach (var (source, asset) in loadedTemplates)
            Log.Guard(asset, source.ReturnAsset);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _ = InstanceRoot;
    }

    private UIForm? TakeSpare(string assetName)
    {
        spares.RemoveAll(static form => form.Logic.IsDestroyed);
        var spare = spares.Find(form => form.AssetName == assetName);
        return spare is not null && spares.Remove(spare) ? spare : null;
    }

    // Waiting for the next frame lets the events of the closing be delivered before the form changes hands.
    private void RecycleClosedBefore(long frame)
    {
        while (closed.TryPeek(out var next) && next.Frame < frame)
        {
            closed.Dequeue();
            if (next.Form.Logic.IsDestroyed)
                continue;
            Log.Guard(next.Form.Logic.OnRecycle);
            spares.Add(next.Form);
        }
    }

    private void Load(OpenRequest request, int priority)
    {
        var source = ComponentRegistry.Require<IAssetSource>();
        loading.Add(request.SerialId);
        source.RequestAsset(request.AssetName, typeof(SceneObject), priority, OnLoaded, OnFailed);

        void OnLoaded(object asset)
        {
            if (loading.Remove(request.SerialId) && ShowCopy(asset as SceneObject, request))
                loadedTemplates.Add((source, asset));
            else
                source.ReturnAsset(asset);
        }

        void OnFailed(string message)
        {
            if (loading.Remove(request.SerialId))
                Fail(request, message);
        }
    }

    private bool ShowCopy(SceneObject? template, OpenRequest request)
    {
        if (template?.Get<UIFormLogic>() is null)
        {
            Fail(request, $"It is not a template with a {nameof(UIFormLogic)} at its root.");
            return false;
        }
        var logic = template.Copy(request.Group.Root).Get<UIFormLogic>()!;
        Show(new UIForm(request.AssetName, logic), request, isNew: true);
        return true;
    }

    private void Show(UIForm form, OpenRequest request, bool isNew)
    {
        (form.SerialId, form.PausesCoveredForms) = (request.SerialId, request.PausesCoveredForms);
        open.Add(form);
        request.Group.PutInFront(form);
        try
        {
            if (isNew)
                form.Logic.OnInit(request.UserData);
            if (form.Group is not null)
                form.Logic.OnOpen(request.UserData);
        }
        catch (Exception exception)
        {
            // A half-opened form is not fit to be used again.
            Log.Exception(exception);
            form.Logic.Owner.DestroyNow();
            Close(form);
            Fail(request, exception.Message);
            return;
        }
        request.Group.Refresh();

        var success = ReferencePool.Take<FormOpenSucceeded>();
        success.Form = form;
        Report(success, request);
    }

    private void Fail(OpenRequest request, string reason)
    {
        var failure = ReferencePool.Take<FormOpenFailed>();
        failure.ErrorMessage = $"The UI form '{request.AssetName}' could not be opened. {reason}";
        Log.Warning(failure.ErrorMessage);
        Report(failure, request);
    }

    private void Report(FormOpenEvent outcome, OpenRequest request)
    {
        (outcome.SerialId, outcome.AssetName, outcome.UserData) = (
            request.SerialId,
            request.AssetName,
            request.UserData
        );
        ComponentRegistry.Find<EventBus>()?.Fire(this, outcome);
    }

    private sealed record OpenRequest(
        int SerialId,
        string AssetName,
        FormGroup Group,
        bool PausesCoveredForms,
        object? UserData
    );
}
