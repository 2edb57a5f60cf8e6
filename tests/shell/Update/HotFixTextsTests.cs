using System.Reflection;
using Zezirevu.Shell.Update;

namespace Zezirevu.Tests.Update;

/// <summary>
/// The update screen's texts in the four languages against a copy of the product's own wording
/// written out here, apart from the code's table, so that a typo on either side fails (as the wire
/// layouts are checked against a table of their own). Punctuation is part of the text: the mix of
/// full-width and half-width marks and the differences between the two Chinese variants are meant.
/// </summary>
public sealed class HotFixTextsTests
{
    /// <summary>Field of <see cref="HotFixTexts"/>, then simplified Chinese, traditional Chinese, English, Korean.</summary>
    public static TheoryData<string, string, string, string, string> Wording => new()
    {
        { nameof(HotFixTexts.CancelBtn), "拜拜", "拜拜", "Cancel", "취소" }, // cancel button
        { nameof(HotFixTexts.ConfirmBtn), "确定", "確定", "Confirm", "확인" }, // confirm button
        { nameof(HotFixTexts.Title), "提示", "提示", "Tips", "힌트" }, // dialog title
        { nameof(HotFixTexts.VersionPrefix), "版本: ", "版本: ", "Version: ", "버전: " }, // version label prefix
        { nameof(HotFixTexts.ResInfix), " 资源: ", " 資源: ", " Res: ", " 리소스: " }, // resource-version infix of the label
        { nameof(HotFixTexts.CheckingAppVersion), "检测游戏版本中，请耐心等待", "檢測游戲版本中，請耐心等待", "Detecting game version, please wait", "게임 버전을 테스트하는 동안 기다려 주십시오" }, // status: checking the app version
        { nameof(HotFixTexts.AppVersionAccepted), "游戏版本校验成功!", "游戲版本校驗成功!", "Game version verification successful！", "게임 버전 확인에 성공했습니다!" }, // status: app version accepted
        { nameof(HotFixTexts.AppVersionRejected), "客户端已开启新版本更新，请跳转至App Store进行更新。", "客戶端已開啓新版本更新，請跳轉至App Store進行更新。", "The client has started updating to a new version, please jump to the App Store to update.", "클라이언트에 새 버전 업데이트가 이미 열려 있습니다. App Store 로 이동하여 업데이트하십시오." }, // dialog: app version no longer accepted
        { nameof(HotFixTexts.VersionCheckFailed), "游戏版本校验失败，请重新校验。", "游戲版本校驗失敗，請重新校驗", "Game version verification failed, please verify again.", "게임 버전 확인에 실패했습니다. 다시 확인해 주세요." }, // dialog: version check failed
        { nameof(HotFixTexts.CheckingUpdates), "检测更新中，请耐心等待", "檢測更新中，請耐心等待", "Detecting updates, please wait patiently", "업데이트 테스트 중입니다. 기다려 주십시오" }, // status: checking for updates
        { nameof(HotFixTexts.RemoteVersionRead), "资源版本校验完毕,请稍等", "資源版本校驗完畢，請稍等", "The resource version has been verified. Please wait a moment.", "자원 버전 확인 완료, 잠시만 기다려 주세요" }, // status: remote version file read
        { nameof(HotFixTexts.RemoteVersionFailed), "资源版本校验失败,请重新尝试.", "資源版本校驗失敗，請重新嘗試.", "The resource version verification failed. Please try again.", "리소스 버전 확인에 실패했습니다. 다시 시도하십시오." }, // dialog: remote version file failed
        { nameof(HotFixTexts.PackageVersionUnchanged), "资源版本为最新版本,请稍等", "資源版本為最新版本，請稍等", "The resource version is the latest version. Please wait.", "리소스 버전이 최신 버전입니다. 잠시만 기다려 주십시오" }, // status: package version unchanged
        { nameof(HotFixTexts.PackageVersionChanged), "资源版本更新成功,请稍等", "資源版本更新完畢，請稍等", "The resource version is updated successfully. Please wait", "리소스 버전 업데이트에 성공했습니다. 잠시만 기다려 주십시오" }, // status: package version changed
        { nameof(HotFixTexts.PackageVersionFailed), "资源版本更新失败,请重新尝试.", "資源版本更新失敗，請重新嘗試.", "Resource version update failed. Please try again.", "리소스 버전 업데이트에 실패했습니다. 다시 시도하십시오." }, // dialog: package version failed
        { nameof(HotFixTexts.ManifestRead), "资源清单校验完毕,请稍等", "資源清單校驗完畢，請稍等", "Check the resource list. Please wait.", "자원 목록 확인 완료, 잠시만 기다려 주세요" }, // status: manifest read
        { nameof(HotFixTexts.ManifestFailed), "资源清单更新失败,请重新尝试.", "資源清單更新失敗，請重新嘗試.", "Resource list update failed. Please try again.", "자원 목록 업데이트에 실패했습니다. 다시 시도하십시오." }, // dialog: manifest failed
        { nameof(HotFixTexts.CarrierData), "有内容需要更新，检测到您正在使用移动网络，是否继续下载？", "有内容需要更新，檢測到您正在使用移動網絡，是否繼續下載？", "There is content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?", "업데이트해야 할 내용이 있습니다. 모바일 네트워크를 사용하고 있습니다. 다운로드를 계속하시겠습니까?" }, // dialog: carrier data, no size
        { nameof(HotFixTexts.CarrierDataWithSize), "有{0}MB内容需要更新，检测到您正在使用移动网络，是否继续下载？", "有{0}MB内容需要更新，檢測到您正在使用移動網絡，是否繼續下載？", "There is {0}MB of content that needs to be updated. It has been detected that you are using a mobile network. Do you want to continue downloading?", "업데이트해야 할 {0} MB 컨텐츠가 있습니다. 모바일 네트워크를 사용하고 있음을 감지했습니다. 다운로드를 계속하시겠습니까?" }, // dialog: carrier data with size
        { nameof(HotFixTexts.Downloading), "正在更新中，请耐心等待", "正在更新中，請耐心等待", "Updating, please wait patiently", "업데이트 중입니다. 기다려 주십시오" }, // status: downloading
        { nameof(HotFixTexts.ProgressFigures), "总大小: {0}MB 当前包体进度: {1}% ({2}/{3})", "總大小: {0}MB 當前包體進度: {1}% ({2}/{3})", "Total size: {0}MB Current package progress: {1}% ({2}/{3})", "총 크기: {0}MB 현재 패키지 진행: {1}% ({2}/{3})" }, // progress figures
        { nameof(HotFixTexts.DownloadComplete), "更新完毕,请稍等", "更新完畢，請稍等", "Update completed, please wait a moment", "업데이트 완료, 잠시만 기다려 주세요" }, // status: download complete
        { nameof(HotFixTexts.DownloadFailed), "检测更新失败,请重新尝试.", "檢測更新失敗，請重新嘗試.", "Failed to detect updates, please try again.", "업데이트 감지 실패, 다시 시도하십시오." }, // dialog: download failed
        { nameof(HotFixTexts.NothingToDownload), "检测完毕，请稍后", "檢測完畢，請稍等", "Testing completed, please wait", "테스트가 끝났으니 잠시 기다려 주세요" }, // status: nothing to download
        { nameof(HotFixTexts.ClearingCache), "清空缓存中,请稍等", "清空緩存中，請稍等", "Clearing the cache, please wait.", "캐시 비우는 중입니다. 잠시만 기다려 주십시오" }, // status: clearing the cache
    };

    [Theory]
    [MemberData(nameof(Wording))]
    public void EachTextIsTheProductsWording(string field, string cns, string cnt, string en, string kr)
    {
        Assert.Equal([cns, cnt, en, kr], Texts(field));
    }

    [Fact]
    public void EveryTextOfTheScreenHasARowAndFourLanguages()
    {
        string[] listed = [.. Wording.Select(row => (string)row[0])];
        string[] fields = [.. typeof(HotFixTexts).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name)];

        Assert.Equal(fields.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
        Assert.All(fields, f => Assert.Equal(4, Texts(f).Length));
    }

    private static string[] Texts(string field) =>
        (string[])typeof(HotFixTexts).GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
}
