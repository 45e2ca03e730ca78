/*
 * Fixes the vocabulary of the loss funnel: LossTrack.Add sends ToString() of the value as the
 * event key, so renaming a member changes what the gate receives, while its number is not sent for
 * a defined member.
 */
using Norvik.Lua;

namespace Norvik;

/// <summary>The loss-funnel steps; the event key is the member's name as written.</summary>
#pragma warning disable IDE1006 // the names are the funnel's keys
[LuaExposed]
public enum LossReason
{
    launchgame = 0,
    prepare_first_launch_begin = 1,
    prepare_first_launch_end = 2,
    check_update_begin = 3,
    check_update_end = 4,
    download_version_list = 5,
    download_version_list_error = 6,
    parse_version_list = 7,
    generate_download_list = 8,
    resource_decompression1_begin = 9,
    resource_decompression1_end = 10,
    resource_update_begin = 11,
    resource_update_end = 12,
    download_pre_hotupdate_version_list = 13,
    download_pre_hotupdate_version_list_error = 14,
    parse_pre_hotupdate_version_list = 15,
    generate_pre_hotupdate_download_list = 16,
    transfer_pre_hotupdate_resource_file_begin = 17,
    transfer_pre_hotupdate_resource_file_end = 18,
    pre_hot_update_resource_update_begin = 19,
    pre_hot_update_resource_update_end = 20,
    pre_resource_decompression1_begin = 21,
    resource_decompression1_30per = 22,
    resource_decompression1_60per = 23,
    pre_resource_decompression1_end = 24,
    /// <summary>
    /// PreReleaseDownloader.DownloadPreRelease sends this step and the next four in numeric order.
    /// The parse step goes out before the list is unpacked, so it also appears when unpacking
    /// fails; the two update steps are sent only if some file must be fetched.
    /// </summary>
    download_pre_release_version_list = 25,
    parse_pre_release_version_list = 26,
    generate_pre_release_download_list = 27,
    pre_release_resource_update_begin = 28,
    pre_release_resource_update_end = 29,
    transfer_pre_release_resource_begin = 30,
    transfer_pre_release_resource_end = 31,
    ping_test = 32,
    use_backup_gate = 33,
    connect_gate = 34,
    recommend_gate = 35,
}
#pragma warning restore IDE1006
