/*
 * Turns the platform choices into an HTML form and a submitted form back into choices. Render
 * writes one fieldset per entry of PlatformOutcomes.Kinds, and Apply walks the same kinds to read
 * the fields back. The two halves agree on field names of the form kind, dot, field, such as
 * "pay.receipt", so a name changed in one must change in the other. Nothing is stored here: the
 * caller passes the current choices in and saves what Apply returns once it has seen that there is
 * no error.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using norviksdk;
using static System.Net.WebUtility;

namespace Norvik.DevServer.Platform;

/// <summary>
/// The page "/_dev/platform": one form with, per operation kind, success, failure or cancel and the
/// details of each (account channel and id, receipt, product list, failure message), and the delay.
/// </summary>
public static class PlatformPage
{
    /// <summary>
    /// Offered for both login and binding. A stored channel has to be in this list for its option
    /// to show as selected.
    /// </summary>
    private static readonly string[] Channels =
        [NorvikSDK.TOURIST, NorvikSDK.GOOGLE, NorvikSDK.FACEBOOK, NorvikSDK.APPLE, NorvikSDK.GPG, NorvikSDK.VK, NorvikSDK.LINE, NorvikSDK.HUAWEI, NorvikSDK.TWITTER, NorvikSDK.GAMECENTER];

    /// <summary>
    /// Keyed by operation kind. Each entry of PlatformOutcomes.Kinds needs a title, because
    /// Fieldset looks it up by index and a missing key throws.
    /// </summary>
    private static readonly Dictionary<string, string> Titles = new()
    {
        ["init"] = "SDK start-up",
        ["login"] = "Login",
        ["bind"] = "Account binding",
        ["unbind"] = "Unbinding and account deletion",
        ["pay"] = "Payment",
        ["sku"] = "Product query",
        ["ad"] = "Rewarded ad (load and play)",
        ["permission"] = "Permissions",
    };

    /// <summary>
    /// Builds the whole page as one string. A null notice or error leaves its paragraph out; both
    /// texts are encoded because an error can quote what was submitted.
    /// </summary>
    public static string Render(PlatformOutcomes outcomes, string? notice, string? error)
    {
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Platform stand-in</title>
            <style>
            body { font-family: sans-serif; margin: 2em; max-width: 52em; }
            fieldset { margin-bottom: 1em; } label { display: inline-block; margin: .2em .5em .2em 0; } select, input { margin-right: 1.5em; }
            textarea { width: 100%; font-family: monospace; } .notice { color: #060; } .error { color: #a00; }
            </style></head><body>
            <h1>Platform stand-in</h1>
            <p>How the desktop SDK stand-in answers the game's next operations. Changes apply to the next operation of each kind.</p>
            """);
        if (notice != null)
            html.Append("<p class=\"notice\" id=\"notice\">").Append(HtmlEncode(notice)).Append("</p>");
        if (error != null)
            html.Append("<p class=\"error\" id=\"error\">").Append(HtmlEncode(error)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/_dev/platform\">");
        // Numbers are written with the invariant culture because a number input expects a point:
        // 1.5 must not become "1,5" on a machine with another locale. Apply parses with the same
        // culture.
        html.Append("<p><label for=\"delaySeconds\">Answer delay (seconds)</label><input id=\"delaySeconds\" name=\"delaySeconds\" type=\"number\" min=\"0\" max=\"")
            .Append(PlatformOutcomes.MaxDelaySeconds.ToString(CultureInfo.InvariantCulture)).Append("\" step=\"0.1\" value=\"")
            .Append(outcomes.DelaySeconds.ToString(CultureInfo.InvariantCulture)).Append("\"></p>");
        foreach (var kind in PlatformOutcomes.Kinds)
            Fieldset(html, kind, outcomes.For(kind));
        html.Append("<button type=\"submit\" id=\"save\">Save</button></form></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Element ids join kind and field with a dash ("pay-receipt"), while names use a dot
    /// ("pay.receipt"); only the names are posted. A kind gets just the fields it uses, and Apply
    /// keeps the old value of those left out.
    /// </summary>
    private static void Fieldset(StringBuilder html, string kind, Outcome outcome)
    {
        html.Append("<fieldset id=\"").Append(kind).Append("\"><legend>").Append(Titles[kind]).Append("</legend>");
        html.Append("<label for=\"").Append(kind).Append("-result\">Answer</label><select id=\"").Append(kind).Append("-result\" name=\"").Append(kind).Append(".result\">");
        foreach (var result in Enum.GetValues<OutcomeResult>())
        {
            // The lower-case name reads back as the same member because Apply parses it ignoring
            // case.
            string value = result.ToString().ToLowerInvariant();
            html.Append("<option value=\"").Append(value).Append('"').Append(result == outcome.Result ? " selected" : "").Append('>').Append(value).Append("</option>");
        }
        html.Append("</select>");
        if (kind is "login" or "bind")
        {
            html.Append("<label for=\"").Append(kind).Append("-channel\">Channel</label><select id=\"").Append(kind).Append("-channel\" name=\"").Append(kind).Append(".channel\">");
            // Without a value attribute an option submits its text, so the channel itself is what
            // gets posted.
            foreach (var channel in Channels)
                html.Append("<option").Append(channel == outcome.Channel ? " selected" : "").Append('>').Append(channel).Append("</option>");
            html.Append("</select>");
        }
        if (kind == "login")
            Input(html, kind, "account", "Account id", outcome.Account);
        if (kind == "pay")
            Input(html, kind, "receipt", "Receipt", outcome.Receipt);
        Input(html, kind, "message", "Failure message", outcome.Message);
        if (kind == "sku")
        {
            // Serialized with the same options Apply deserializes with, so an untouched list
            // survives a save. Encoding keeps markup characters in a title from ending the
            // textarea.
            html.Append("<p><label for=\"sku-products\">Products (JSON array of productId, title, price, currency)</label>")
                .Append("<textarea id=\"sku-products\" name=\"sku.products\" rows=\"6\">")
                .Append(HtmlEncode(JsonSerializer.Serialize(outcome.Products, PlatformOutcomes.Json))).Append("</textarea></p>");
        }
        html.Append("</fieldset>");
    }

    /// <summary>
    /// The value is encoded because it sits inside a quoted attribute: a double quote in a receipt
    /// would otherwise end it early.
    /// </summary>
    private static void Input(StringBuilder html, string kind, string field, string label, string value) =>
        html.Append("<label for=\"").Append(kind).Append('-').Append(field).Append("\">").Append(label).Append("</label><input id=\"")
            .Append(kind).Append('-').Append(field).Append("\" name=\"").Append(kind).Append('.').Append(field).Append("\" value=\"")
            .Append(HtmlEncode(value)).Append("\">");

    /// <summary>The choices a submitted form makes, over the current ones; an error text for a field that does not parse.</summary>
    public static PlatformOutcomes Apply(PlatformOutcomes current, IFormCollection form, out string? error)
    {
        // The form is taken whole or not at all: the first field that does not parse sets the
        // error and returns the current choices, dropping changes already gathered in result.
        error = null;
        var result = current;
        if (form.TryGetValue("delaySeconds", out var delayText))
        {
            // Written as !(delay >= 0) rather than delay < 0 because "NaN" parses as a double and
            // fails every comparison, so only this form rejects it. Infinity is caught by the
            // upper limit, and "1,5" by the parse.
            if (!double.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out double delay) || !(delay >= 0) || delay > PlatformOutcomes.MaxDelaySeconds)
            {
                error = $"the delay must be a number of seconds from 0 to {PlatformOutcomes.MaxDelaySeconds}";
                return current;
            }
            result = result with { DelaySeconds = delay };
        }
        foreach (var kind in PlatformOutcomes.Kinds)
        {
            var outcome = result.For(kind);
            // Null means the field was not posted and the old value stays; a field posted empty
            // gives "" and clears the value.
            string? Field(string name) => form.TryGetValue(kind + "." + name, out var value) ? value.ToString() : null;
            if (Field("result") is { } answer)
            {
                // TryParse also accepts numbers, so "99" would parse to a value that has no name;
                // IsDefined turns that away.
                if (!Enum.TryParse<OutcomeResult>(answer, true, out var parsed) || !Enum.IsDefined(parsed))
                {
                    error = $"{kind}: the answer is success, failure or cancel, not '{answer}'";
                    return current;
                }
                outcome = outcome with { Result = parsed };
            }
            outcome = outcome with
            {
                Message = Field("message") ?? outcome.Message,
                Channel = Field("channel") ?? outcome.Channel,
                Account = Field("account") ?? outcome.Account,
                Receipt = Field("receipt") ?? outcome.Receipt,
            };
            // An empty text area is not valid JSON and ends in the error below, while "[]" and
            // "null" both give an empty list.
            if (Field("products") is { } products)
            {
                try
                {
                    outcome = outcome with { Products = JsonSerializer.Deserialize<List<Product>>(products, PlatformOutcomes.Json) ?? [] };
                }
                catch (JsonException e)
                {
                    error = "the product list is not a JSON array of products: " + e.Message;
                    return current;
                }
            }
            // Each kind is laid over the result of the ones before it, so the final value carries
            // the changes of all kinds.
            result = result.With(kind, outcome);
        }
        return result;
    }
}
