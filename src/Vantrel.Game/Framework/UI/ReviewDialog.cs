using System.Diagnostics;
using Vantrel.Engine.Core;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Framework.UI;

/// <summary>Counts calls and, at the 3rd and at every 10th, asks the player through the message dialog to rate
/// the app, until the player has gone to the store once.</summary>
public static class ReviewDialog
{
    public const string SAVE_REVIEW_FLG = "SAVE_REVIEW_FLG";
    public const string SAVE_REVIEW_COUNT = "SAVE_REVIEW_COUNT";
    public const string APPLI_NAME_JP = "ヴァントレル";
    public const string APPLI_NAME_EN = "Vantrel";
    public const int FIRST_INTERVAL = 3;
    public const int SECOND_INTERVAL = 10;

    public const string TEXT_EN = "If you enjoy playing Vantrel,\nplease take a moment\nto rate the app.\nThank you for your support!\n";
    public const string TEXT_JP = "<color=#FFFF00FF>ヴァントレルを\nプレイしていただき\nありがとうございます！</color><size=20>\n\n"
        + "</size>アプリを楽しいと思って\nいただけましたら、\n評価にて☆5を付けて\nもらえると光栄です！\n";
    public const string RATE_NOW_EN = "Rate now";
    public const string LATER_EN = "Not now";

    private static bool isOpen;

    /// <summary>The stored keys: the base names with the digit 1 appended.</summary>
    public static string FlagKey => SAVE_REVIEW_FLG + 1;
    public static string CountKey => SAVE_REVIEW_COUNT + 1;

    /// <summary>Opens an address with the desktop's opener. Replaceable (tests, other platforms); returns
    /// whether the opener could be started.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenWithDesktop;

    /// <summary>Counts the call and shows the prompt when due; true when it showed it.</summary>
    public static bool Show()
    {
        if (DM.Instance is { } dm && dm.IsOpen()) return false;
        if (PlayerPrefs.GetInt(FlagKey, 0) != 0) return false;
        var count = PlayerPrefs.GetInt(CountKey, 0) + 1;
        PlayerPrefs.SetInt(CountKey, count);
        PlayerPrefs.Save();
        if (count == FIRST_INTERVAL || count % SECOND_INTERVAL == 0)
        {
            ShowDialog();
            return true;
        }
        return false;
    }

    public static void ShowDialog()
    {
        var english = Define.IsEnglishLanguage();
        DM.Instance?.OpenDialog(
            DM.PARAM_LIST.DIALOG_TEXT, english ? TEXT_EN : TEXT_JP,
            DM.PARAM_LIST.CHAR_SIZE, 7.0f,
            DM.PARAM_LIST.BUTTON_TEXT, english ? DM.List(RATE_NOW_EN, LATER_EN) : DM.List(DMButton.LABEL_RATE_NOW, DMButton.LABEL_LATER),
            DM.PARAM_LIST.CALL_BACK, DM.List(OpenStore, ReviewLater),
            DM.PARAM_LIST.BUTTON_CHAR_SIZE, 335.0f,
            DM.PARAM_LIST.SHOW_BACK_FADE, true,
            DM.PARAM_LIST.DIALOG_SIZE_W, 630.0f,
            DM.PARAM_LIST.DIALOG_SIZE_H, 550.0f);
        isOpen = true;
    }

    /// <summary>"Rate now": opens the store page, remembers that the player went there, and stops the prompts.</summary>
    public static void OpenStore()
    {
        try
        {
            if (!UrlOpener(Define.URL_ANDROID_STORE)) Log.Warning("ReviewDialog: the store page could not be opened");
        }
        catch (Exception e)
        {
            Log.Warning("ReviewDialog: the store page could not be opened: " + e.Message);
        }
        PlayerPrefs.SetInt(FlagKey, 1);
        PlayerPrefs.Save();
        isOpen = false;
    }

    /// <summary>"Not now".</summary>
    public static void ReviewLater() => isOpen = false;

    public static bool IsOpen() => isOpen;

    /// <summary>Clears the run-time flag (a new engine, a test).</summary>
    internal static void ResetRunValues() => isOpen = false;

    /// <summary>Starts "xdg-open" with the address as its one argument, never through a shell; only http(s)
    /// addresses are passed. False where there is no opener.</summary>
    public static bool OpenWithDesktop(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("ReviewDialog: not a web address: " + url);
            return false;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
