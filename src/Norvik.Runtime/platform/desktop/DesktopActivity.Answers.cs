/*
 * Plays out the answers that a phone's SDK would give later to calls made by method name. A call
 * is sorted into an operation kind, the chosen outcome for that kind is read in the background,
 * and the outcome becomes a sequence of replies, each sent to the registered scene object after
 * the delay. Building a reply can also change the state shared with the typed calls: the account
 * id, the bound channels and whether an ad is loaded. The receiver therefore has to be registered
 * before the first reply falls due, and an ad has to be loaded before it can play.
 */
using System.Text.Json.Nodes;
using Norvik;
using Norvik.Engine;

namespace norviksdk;

public sealed partial class DesktopActivity
{
    /// <summary>One answer: a method of the listener and its text (null: none).</summary>
    private readonly record struct Reply(string Method, string? Text);

    /// <summary>Schedules the answers of an operation that a phone answers later; other calls only log.</summary>
    private void Answer(string methodName, object?[] args)
    {
        // Only names that KindOf knows go further, so a new operation needs an entry there as well
        // as in Replies.
        string? kind = KindOf(methodName);
        if (kind == null)
            return;
        // Runs on the thread pool, so the caller gets control back without waiting for the
        // settings to be read or for the delay.
        _ = Task.Run(async () =>
        {
            // Read once per operation: all replies of one call share the same outcome and delay,
            // and a changed setting applies from the next call.
            var choices = await outcomes.CurrentAsync().ConfigureAwait(false);
            var outcome = choices.For(kind);
            foreach (var reply in Replies(methodName, args, outcome))
            {
                // The delay comes before each reply, not once per call. With the default 0.3
                // seconds, a successful "showAd" sends three play states and two load states, the
                // last after about 1.5 seconds.
                await Task.Delay(choices.Delay).ConfigureAwait(false);
                Send(reply);
            }
        });
    }

    /// <summary>
    /// The kinds returned must be ones PlatformOutcomes.For accepts, since it throws
    /// ArgumentException for others.
    /// </summary>
    private static string? KindOf(string methodName) => methodName switch
    {
        "requestInit" => "init",
        "requestLogin" or "autoLogin" or "gusetLogin" or "requestLoginNewAccount" or "requestEmailLogin" or "verifyAccount" => "login",
        "requestBind" => "bind",
        "requestUnBind" or "deleteAccount" => "unbind",
        "requestPay" or "requestHwPay" or "requestBaZaarPay" or "iptCoinsPay" or "ldPay" => "pay",
        "requestSkuDetails" or "requestHwSkuDetails" or "requestSubsDetails" or "requestHwSubsDetails" or "ldLoadSkuDetails" => "sku",
        "requestInitAdSDK" or "showAd" => "ad",
        "canAccessStorage" or "canAccessCamera" or "requestStorage" or "requestPermisson" or "getChannel" or "getFireBaseToken" => "permission",
        _ => null,
    };

    /// <summary>
    /// Picks the replies by method name, because methods of one kind can differ in reply name and
    /// argument order: goods id and order id are arguments 0 and 1 for "requestPay", but 3 and 0
    /// for "iptCoinsPay". Missing arguments read as "". The last arm serves the login methods, so a
    /// name added to KindOf without its own arm here would be answered as a login.
    /// </summary>
    private IEnumerable<Reply> Replies(string methodName, object?[] args, Outcome outcome) => methodName switch
    {
        "requestInit" => [new(outcome.Result == OutcomeResult.Success ? NorEvent.INITSUCCESS : NorEvent.INITFAILED, outcome.Message)],
        "verifyAccount" => [new(NorEvent.VERIFYRESULT, outcome.Result == OutcomeResult.Success ? "1" : "0")],
        "requestBind" => BindReplies(Text(args, 0), outcome),
        "requestUnBind" => UnbindReplies(outcome),
        "deleteAccount" => outcome.Result == OutcomeResult.Success ? [new("deleteAccountResult", "")] : [],
        "requestPay" or "requestHwPay" or "requestBaZaarPay" => PayReplies(Text(args, 0), Text(args, 1), outcome, ld: false),
        "iptCoinsPay" => PayReplies(Text(args, 3), Text(args, 0), outcome, ld: false),
        "ldPay" => PayReplies(Text(args, 2), Text(args, 1), outcome, ld: true),
        "requestSkuDetails" or "requestHwSkuDetails" or "requestSubsDetails" or "requestHwSubsDetails" => SkuReplies(Text(args, 0), outcome, ld: false),
        "ldLoadSkuDetails" => SkuReplies(Text(args, 2), outcome, ld: true),
        "requestInitAdSDK" => AdLoadReplies(outcome),
        "showAd" => AdPlayReplies(Text(args, 0), outcome),
        "canAccessStorage" => [new("CheckPermission", Granted(outcome))],
        "canAccessCamera" => [new("CheckCameraPermission", Granted(outcome))],
        "requestStorage" => [PermissionReply("storage", outcome)],
        "requestPermisson" => [PermissionReply(Text(args, 0), outcome)],
        "getChannel" => [new("OnGetChannel", "desktop")],
        "getFireBaseToken" => [new("OnFireBaseTokenReceived", "desktop-push-" + DeviceInfo.UniqueIdentifier[..8])],
        _ => LoginReplies(outcome),
    };

    private IEnumerable<Reply> LoginReplies(Outcome outcome)
    {
        switch (outcome.Result)
        {
            case OutcomeResult.Success:
                // Without a configured account the id comes from the device identifier, so it
                // stays the same from one login to the next; the slice needs at least 8
                // characters.
                string account = string.IsNullOrEmpty(outcome.Account) ? "desktop-" + DeviceInfo.UniqueIdentifier[..8] : outcome.Account;
                // Kept for "getUserId" and for the account_id of later bind and unbind replies.
                _account = account;
                var result = new JsonObject
                {
                    ["channel"] = outcome.Channel,
                    ["account_id"] = account,
                    ["token"] = "desktop-token-" + Guid.NewGuid().ToString("N")[..12],
                };
                return [new(NorEvent.LOGINSUCCESS, result.ToJsonString())];
            case OutcomeResult.Failure:
                return [new(NorEvent.LOGINFAILED, outcome.Message)];
            default:
                return [new(NorEvent.CANCELLOGIN, null)];
        }
    }

    private IEnumerable<Reply> BindReplies(string channel, Outcome outcome)
    {
        switch (outcome.Result)
        {
            case OutcomeResult.Success:
                // The channel named by the call wins; the configured one only fills in for an
                // empty or missing argument.
                string bound = string.IsNullOrEmpty(channel) ? outcome.Channel : channel;
                // The key is what "requestIsBind" and its per-channel variants look up; binding
                // the same channel twice leaves one entry.
                _bound[bound] = true;
                return [new(NorEvent.BINDSUCCESS, new JsonObject { ["channel"] = bound, ["account_id"] = _account }.ToJsonString())];
            case OutcomeResult.Failure:
                return [new(NorEvent.BINDFAILED, outcome.Message)];
            default:
                return [new(NorEvent.BINDCANCEL, null)];
        }
    }

    private IEnumerable<Reply> UnbindReplies(Outcome outcome)
    {
        switch (outcome.Result)
        {
            case OutcomeResult.Success:
                // The call's arguments are not consulted, so a success drops every bound channel
                // at once.
                _bound.Clear();
                return [new(NorEvent.UNBINDSUCCESS, new JsonObject { ["account_id"] = _account }.ToJsonString())];
            case OutcomeResult.Failure:
                return [new(NorEvent.UNBINDFAILED, outcome.Message)];
            default:
                return [new(NorEvent.UNBINDCANCEL, null)];
        }
    }

    /// <summary>A purchase: the answer names the game's order, and on success the store's order and receipt.</summary>
    private static IEnumerable<Reply> PayReplies(string goodsId, string cpOrderId, Outcome outcome, bool ld)
    {
        // Both ids go into all three results, so the game can match a failed or cancelled purchase
        // to its order too.
        var result = new JsonObject { ["goods_id"] = goodsId, ["cp_order_id"] = cpOrderId };
        // The ld flag changes only the reply names; the JSON has the same shape either way.
        string success = ld ? "onLDPaySuccess" : NorEvent.PAYSUCCESS;
        string failed = ld ? "onLDPayFailed" : NorEvent.PAYFAILED;
        string cancel = ld ? "onLDPayCancel" : NorEvent.PAYCANCEL;
        Reply reply;
        switch (outcome.Result)
        {
            case OutcomeResult.Success:
                result["order_id"] = "desktop-" + Guid.NewGuid().ToString("N")[..16];
                result["receipt"] = outcome.Receipt;
                reply = new(success, result.ToJsonString());
                break;
            case OutcomeResult.Failure:
                result["message"] = outcome.Message;
                reply = new(failed, result.ToJsonString());
                break;
            default:
                reply = new(cancel, result.ToJsonString());
                break;
        }
        return [reply];
    }

    /// <summary>The products asked for (ids separated by ","; none: all), as a JSON array.</summary>
    private static IEnumerable<Reply> SkuReplies(string ids, Outcome outcome, bool ld)
    {
        // Product queries have no cancel reply, so a cancel is reported as a failure.
        if (outcome.Result != OutcomeResult.Success)
            return [new(ld ? "onLDSkuFailed" : NorEvent.SKUFAILED, outcome.Message)];
        // "gems_330, ,gems_60" gives two ids: blanks are dropped, repeats merge and case matters.
        // An empty set means no filter.
        var wanted = ids.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        var products = new JsonArray();
        // Products keep the order of the configured list, not of the request, and unknown ids are
        // left out silently.
        foreach (var product in outcome.Products.Where(p => wanted.Count == 0 || wanted.Contains(p.ProductId)))
            products.Add(new JsonObject { ["productId"] = product.ProductId, ["title"] = product.Title, ["price"] = product.Price, ["currency"] = product.Currency });
        return [new(ld ? "onLDSkuSuccess" : NorEvent.SKUSUCCESS, products.ToJsonString())];
    }

    private IEnumerable<Reply> AdLoadReplies(Outcome outcome)
    {
        // Cancel is the player's choice while playing: the ad itself loads.
        _adLoaded = outcome.Result != OutcomeResult.Failure;
        // The flag is already set when these are built, so "isReady" can report the new state
        // before LOADING is delivered. The unit is empty because a load is not tied to one.
        return
        [
            new(NorEvent.REWARDADLOADSTATECHANGED, AdState("", NorvikSDK.LOADING)),
            new(NorEvent.REWARDADLOADSTATECHANGED, AdState("", _adLoaded ? NorvikSDK.LOADED : NorvikSDK.LOAD_FAILED)),
        ];
    }

    /// <summary>Playing: success ends with the reward and the close; failure fails; cancel closes early. Then the next ad loads.</summary>
    private IEnumerable<Reply> AdPlayReplies(string unit, Outcome outcome)
    {
        // Without a loaded ad, playing fails whatever outcome was chosen.
        string[] states = !_adLoaded ? [NorvikSDK.PLAY_FAILED] : outcome.Result switch
        {
            OutcomeResult.Success => [NorvikSDK.PLAY_SUCCESS, NorvikSDK.PLAY_END, NorvikSDK.PLAY_CLOSE],
            OutcomeResult.Failure => [NorvikSDK.PLAY_FAILED],
            _ => [NorvikSDK.PLAY_CLOSE],
        };
        foreach (var state in states)
            yield return new(NorEvent.REWARDADPLAYSTATECHANGED, AdState(unit, state));
        // This iterator runs lazily, so the reload starts only after the last play state was sent.
        // The same outcome decides it: after a failure no ad is loaded, and the next "showAd"
        // fails to play even if success is chosen by then, though its own reload then succeeds.
        foreach (var reload in AdLoadReplies(outcome))
            yield return reload;
    }

    private static string AdState(string unit, string state) => new JsonObject { ["adunit_id"] = unit, ["state"] = state }.ToJsonString();

    /// <summary>
    /// A cancel counts as not granted.
    /// </summary>
    private static string Granted(Outcome outcome) => outcome.Result == OutcomeResult.Success ? "true" : "false";

    /// <summary>
    /// The outcome is carried by the method name; the text only says which permission was meant.
    /// </summary>
    private static Reply PermissionReply(string type, Outcome outcome) =>
        new(outcome.Result == OutcomeResult.Success ? "PermissionRequestSuccess" : "PermissionRequestFail", type);

    /// <summary>Delivers an answer by name to the listener's scene object; none registered yet: logged and dropped.</summary>
    private void Send(Reply reply)
    {
        // Copies the volatile field once, so the check and the send use the same name even if the
        // receiver is changed meanwhile.
        if (_receiver is not { } receiver)
        {
            Log.Warning("desktop SDK: no listener registered; dropping " + reply.Method);
            return;
        }
        SceneObject.SendMessageTo(receiver, reply.Method, reply.Text);
    }
}
