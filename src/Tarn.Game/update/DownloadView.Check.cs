using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TarnCore;

public sealed partial class DownloadView
{
    /// <summary>How many entries of each failure list the details window shows.</summary>
    public const int MaxShownErrors = 31;

    /// <summary>The check's answer: ask, open the store, download, or go on.</summary>
    public void OnCheckEvent(ResDownloader.UpdateMode updateMode, string errorMsg)
    {
        if (!string.IsNullOrEmpty(errorMsg))
        {
            UpdateAnalytics.CompareError(errorMsg);
            ShowRetry(TipCenter.Instance.Format("connect_update_server_fail", errorMsg), StartCheckUpdate);
            return;
        }
        switch (updateMode)
        {
            case ResDownloader.UpdateMode.UpdateRes when !InstanceManager.Url.GetIsShowUpdateView():
                updateLoadingManager.HideUpdateTipView();
                BeginDownload();
                break;
            case ResDownloader.UpdateMode.UpdateRes:
                updateLoadingManager.ShowUpdateTipView(TipCenter.Instance.Format("update_content", down.GetUpdateNotice(), UpdateSizeText(down.GetTotalUpdateSize())), () =>
                {
                    updateLoadingManager.HideUpdateTipView();
                    BeginDownload();
                });
                break;
            case ResDownloader.UpdateMode.UpdateApp when !InstanceManager.Url.GetIsShowUpdateView():
                OnDownloadAppEvent();
                break;
            case ResDownloader.UpdateMode.UpdateApp:
                updateLoadingManager.ShowUpdateTipView(TipCenter.Instance.GetTipStr("download_app_tips"), OnDownloadAppEvent);
                break;
            default:
                UpdateAnalytics.CompareSuccess();
                StartCoroutine(OnDownloadOkEvent());
                break;
        }
    }

    /// <summary>The size the confirmation announces: 80 % of the bytes, in MiB with two decimals.</summary>
    public static string UpdateSizeText(long totalBytes) => (totalBytes * 0.8 / 1048576).ToString("0.00", CultureInfo.InvariantCulture);

    public void OnDownloadAppEvent() => Tarn.Engine.Application.OpenUrl(InstanceManager.Url.GetForceUpdateUrl());

    /// <summary>Asks the account server for the server addresses; not part of the shipped start-up.</summary>
    public void HttpServerAddress()
    {
        var urls = InstanceManager.Url;
        var data = new HttpData(urls.GetGameUrl()) { timeout = 5000 };
        data.method = "POST";
        data.AddPostData("action", "9");
        data.AddPostData("game_key", urls.GetGameKey());
        new HTTPRequest(data, OnResponseEvent).Start();
        Progress(0, "request_account_server");
    }

    public void OnResponseEvent(HTTPResponse response)
    {
        var error = AddressError(response);
        if (error == null) StartCheckExtract();
        else ShowRetry(error, HttpServerAddress);
    }

    /// <summary>Null once the addresses are taken, else the text to show.</summary>
    private static string AddressError(HTTPResponse response)
    {
        if (!string.IsNullOrEmpty(response.Error)) return TipCenter.Instance.Format("connect_update_server_fail", response.Error);
        var text = response.GetResponseText();
        if (string.IsNullOrEmpty(text)) return "null";
        JsonObject reply;
        try
        {
            reply = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            reply = null;
        }
        // A reply that is not an object is as useless as an empty one.
        if (reply == null) return "null";
        var code = ReadCode(reply);
        if (code != 0) return TipCenter.Instance.Format("server_error", code);
        InstanceManager.Url.ParseServerJson(reply);
        return null;
    }

    private static int ReadCode(JsonObject reply)
    {
        if (reply["code"] is not JsonValue value) return 0;
        if (value.TryGetValue(out int number)) return number;
        if (value.TryGetValue(out string text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number)) return number;
        return 0;
    }

    private void BeginDownload()
    {
        IsVersionUpdate = true;
        down.StartUpdateRes();
    }

    /// <summary>All files finished: record, rebuild the views and tips from the new files, then report or go on.</summary>
    public void DownloadEnd()
    {
        down.WriteToLocal();
        updateLoadingManager.DestroyViews();
        ResourceLoad.UnloadAllResource();
        TipCenter.Instance.InitTips();
        InitDownloadView();
        if (down.IsDownloadError())
        {
            UpdateAnalytics.DownloadError();
            var tip = down.FailedOnlyOnRefusedNames() ? "update_names_refused" : "download_file_error";
            ShowRetry(TipCenter.Instance.GetTipStr(tip), StartCheckUpdate, ErrorDetails());
            return;
        }
        Progress(100, "check_update");
        UpdateAnalytics.DownloadSuccess();
        LogUtil.Log("download success ");
        StartCoroutine(OnDownloadOkEvent());
    }

    /// <summary>Up to 31 download failures, then up to 31 save failures, one per line.</summary>
    private string ErrorDetails()
    {
        var sb = new StringBuilder();
        foreach (var list in new[] { down.GetDownloadError(), down.GetSaveError() })
            for (var i = 0; i < list.Count && i < MaxShownErrors; i++) sb.Append(list[i]).Append('\n');
        return sb.ToString();
    }
}
