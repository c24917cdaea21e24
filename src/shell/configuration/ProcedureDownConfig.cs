using System.Security.Cryptography;
using System.Text.Json;
using Kelvane.Engine;
using Kelvane.Engine.Requests;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Framework;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;
using Kelvane.Resources.Packages;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Codecs;
using Kelvane.Shell.Procedures;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Configuration;

/// <summary>Brings the configuration files up to date with the server's list, then enters the game.</summary>
/// <remarks>No other procedure leads here: a product that wants it changes to it itself.</remarks>
public sealed partial class ProcedureDownConfig : StartupProcedure
{
    /// <summary>The asset folder of the packaged copies.</summary>
    public const string Define_ConfigBasePath = "Assets/ResourcesBase/plan";

    /// <summary>The stored list, in the read-write folder.</summary>
    public const string Define_Flist_Name = "Flist.txt";

    private static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(60);

    private readonly WebReplies replies;
    private readonly List<FileInfo> _downDownFileList = [];
    private bool m_ProcedureComplete;
    private Flist? _FlistCur;
    private Flist _FlistNew = new();
    private int _downloadSuccessCount;
    private string listAddress = "";
    private Routine? downloading;

    // Counts the leaves, so that a check which was waiting for an asset can tell that it is no longer wanted.
    private int visit;

    public ProcedureDownConfig() => replies = new WebReplies(this, OnWebRequestSuccess, OnWebRequestFailure);

    private static GameConfigDownLoadComponent Configs => GameEntry.GameConfigDownLoadComponent;

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Info("OnEnter：ProcedureDownConfig");
        _downDownFileList.Clear();
        _downloadSuccessCount = 0;
        replies.Subscribe();
        m_ProcedureComplete = !Configs.m_isUseGameConfigDownLoad;
        if (m_ProcedureComplete)
            return;
        LaunchForm?.SetProgressBarShow(false);
        LaunchForm?.SetTipText("游戏配置资源检测中");
        _FlistCur = ReadStoredList();
        RequestList();
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (!m_ProcedureComplete)
            return;
        if (Configs.m_isUseGameConfigDownLoad && _downloadSuccessCount != _downDownFileList.Count)
            FrameworkCore.Restart();
        else
            machine.ChangeTo<ProcedurePreload>();
    }

    private protected override void Leave()
    {
        visit++;
        downloading?.Stop();
        replies.Unsubscribe();
        LaunchForm?.SetTipText("");
        Log.Info("OnLeave：ProcedureDownConfig");
    }

    private static Flist? ReadStoredList()
    {
        try
        {
            var text = ConfigFiles.ReadText(ConfigFiles.PathOf(Define_Flist_Name));
            return text == "" ? null : JsonSerializer.Deserialize<Flist>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static async Task<string> ReadFileByDat(string assetPath)
    {
        Log.Info("ReadFileByDat, assetPath: {0}", assetPath);
        var resources = GameEntry.Resource;
        try
        {
            if (resources.HasAsset(assetPath) == HasAssetResult.NotExist)
                return "";
            var asset = await resources.AwaitLoadAsset<TextAsset>(assetPath);
            resources.UnloadAsset(asset);
            return asset.Text;
        }
        catch (FrameworkException)
        {
            Log.Error("ReadFileByDat, err assetPath: " + assetPath);
            return "";
        }
    }

    /// <summary>The stored copy's text or, without one, the packaged copy's; null unless it is current.</summary>
    private static async Task<string?> FindCurrentText(FileInfo entry)
    {
        var path = ConfigFiles.PathOf(entry.file);
        if (File.Exists(path))
            return entry.HasDigest(ConfigFiles.DigestOf(path)) ? ConfigFiles.ReadText(path) : null;
        var packaged = await ReadFileByDat($"{Define_ConfigBasePath}/{entry.file}");
        return packaged != "" && entry.HasDigest(MD5Utils.GetMd5Str32(packaged)) ? packaged : null;
    }

    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    private static void LogDownloadError(string address, string error) =>
        Log.Warning("downURL downURL = " + address + " Error = " + error);

    private static bool Store(FileInfo entry, Request download)
    {
        var isAsListed = entry.md5 == "" || entry.HasDigest(Convert.ToHexString(MD5.HashData(download.Bytes)));
        if ((download.Error ?? (isAsListed ? null : "The MD5 is not the listed one.")) is { } error)
        {
            LogDownloadError(download.Address, error);
            return false;
        }
        var path = ConfigFiles.PathOf(entry.file);
        if (!ConfigFiles.Write(path, download.Bytes))
            return false;
        // An empty file adds nothing, unless it must replace the text of an earlier round.
        if (download.Bytes.Length > 0 || Configs.GetConfig(entry.file) != "")
        {
            Configs.AddConfig(path, download.Text);
            Configs.AddConfig(entry.file, download.Text);
        }
        return true;
    }

    private void RequestList()
    {
        if (GameEntry.Base.EditorResourceMode)
        {
            Log.Info("本地资源模式就不下载  config文件了");
            m_ProcedureComplete = true;
            return;
        }
        listAddress = BuiltinData.CdnURL == "" ? Configs.DefaultListAddress : $"{BuiltinData.CdnURL}/flist.txt";
        if (listAddress == "")
        {
            OnWebRequestFailure("There is no list address.");
            return;
        }
        GameEntry.WebRequest.Get(listAddress, this);
        Log.Info("Request configuration list '{0}'.", listAddress);
    }

    private void OnWebRequestSuccess(string text)
    {
        text = text.Replace("local flist =", "").Replace("return flist", "");
        Log.Info("下载配置flist.txt  download success");
        try
        {
            _FlistNew = LuaToJsonConverter.ConvertLuaToFlist(text);
        }
        catch (FormatException exception)
        {
            OnWebRequestFailure(exception.Message);
            return;
        }
        CheckAndDownload().LogFailure();
    }

    private void OnWebRequestFailure(string errorMessage)
    {
        m_ProcedureComplete = true;
        Log.Warning("Request configuration list failure, error message is '{0}'.", errorMessage);
    }

    private async Task CheckAndDownload()
    {
        const string Checked = "下载配置flist.txt  download success  isDownFile = {0}  _downDownFileList.Count = {1}";
        var thisVisit = visit;
        var isDownFile = await QueueOutdatedFiles(thisVisit);
        if (visit != thisVisit)
            return;
        Log.Info(Checked, isDownFile, _downDownFileList.Count);
        if (isDownFile)
            downloading = (LaunchForm ?? (SceneComponent)Configs).StartRoutine(DownloadQueuedFiles());
        else
            m_ProcedureComplete = true;
    }

    private async Task<bool> QueueOutdatedFiles(int thisVisit)
    {
        LaunchForm?.SetProgressBarShow(true);
        LaunchForm?.SetProgress(0, "");
        _downDownFileList.Clear();
        var files = _FlistNew.files;
        foreach (var (i, entry) in files.Index())
        {
            if (!ConfigFiles.IsSafe(entry.file))
            {
                Log.Warning("Configuration file '{0}' is skipped, as its path is not allowed.", entry.file);
            }
            else if (!GameEntry.Base.EditorResourceMode || File.Exists(ConfigFiles.PathOf(entry.file)))
            {
                var text = await FindCurrentText(entry);
                if (visit != thisVisit)
                    return false;
                if (text is null)
                    _downDownFileList.Add(entry);
                else
                    Configs.AddConfig(entry.file, text);
            }
            var progress = (float)(i + 1) / files.Count;
            Log.Info("下载检测 进度 {0}", progress);
            LaunchForm?.SetProgress(progress, "");
        }
        return _downDownFileList.Count > 0;
    }

    private IEnumerator<Wait> DownloadQueuedFiles()
    {
        LaunchForm?.SetProgressBarShow(true);
        LaunchForm?.SetTipText("游戏配置开始下载文件");
        LaunchForm?.SetProgress(0, "");
        foreach (var entry in _downDownFileList)
        {
            var address = $"{_FlistNew.url}/{entry.file}";
            Log.Info("开始下载配置文件 downURL = " + address);
            // A request also reads local paths, which is not for a server to ask.
            if (IsWebAddress(listAddress) && !IsWebAddress(address))
            {
                LogDownloadError(address, "It is not a web address.");
                continue;
            }
            using (var download = Request.Get(address, DownloadTimeout))
            {
                while (!download.IsDone)
                {
                    if (download.Progress > 0)
                        Log.Info("下载文件  downURL {0} progress = {1}", address, download.Progress);
                    yield return Wait.EndOfFrame;
                }
                if (Store(entry, download))
                    CountSuccess();
            }
            yield return Wait.NextFrame;
        }
        EndDownloads();
    }

    private void CountSuccess()
    {
        var progress = (float)++_downloadSuccessCount / _downDownFileList.Count;
        Log.Info("下载文件 进度{0}", progress);
        LaunchForm?.SetProgress(progress, "");
    }

    private void EndDownloads()
    {
        const string Failed = "下载配置结束  下载失败 downloadsuccess = {0} _downDownFileList.Count = {1}";
        if (_downloadSuccessCount == _downDownFileList.Count)
        {
            Log.Info("下载配置结束  下载成功 downloadsuccess = {0}", _downloadSuccessCount);
            ConfigFiles.Write(ConfigFiles.PathOf(Define_Flist_Name), JsonSerializer.SerializeToUtf8Bytes(_FlistNew));
        }
        else
        {
            Log.Warning(Failed, _downloadSuccessCount, _downDownFileList.Count);
        }
        m_ProcedureComplete = true;
    }
}
