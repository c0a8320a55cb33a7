using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Host.Platform;

/// <summary>
/// The native platform as the browser page stands in for it. Every call is passed to the page as a
/// "native" event; "showDialog" (arguments: the texts title, message and buttons, then a callback proxy
/// whose text is its id) is shown there as a dialog, and the tapped button comes back through
/// <see cref="AnswerDialog"/> as the callback "onButtonTapped" with [callback id, button text]. Dialogs
/// not yet answered are shown again to a page that connects later. The page may also put a question
/// to the game (<see cref="AskForPage"/>), answered at once on the thread that asks, and sent back to that
/// page as an "answer" event. The web view's calls ("loadWebView" and "showBrowserView" with [address, shift,
/// callback proxy], "displayWebView", "closeWebView", "closeBrowserView" with [callback proxy]) are shown
/// by the page as an overlay frame, one at a time; the open one is shown again to a page that connects
/// later. The player closing it comes back through <see cref="CloseWebViewFromPage"/>.
/// </summary>
public sealed class HostNativePlatform : INativePlatform
{
    public const string ShowDialog = "showDialog";
    public const string ButtonTapped = "onButtonTapped";
    public const string LoadWebView = "loadWebView";
    public const string ShowBrowserView = "showBrowserView";
    public const string CloseWebView = "closeWebView";
    public const string CloseBrowserView = "closeBrowserView";

    /// <summary>The callback telling the game the player closed the web view: [callback id].</summary>
    public const string WebViewClosed = "webViewClosed";

    private readonly PageEvents events;
    private readonly Lock gate = new();
    private readonly Dictionary<string, OpenDialog> openDialogs = new(StringComparer.Ordinal);
    private Action<NativeCallback>? raise;
    private Func<NativeCallback, object?>? ask;
    private int nextSequence;
    private OpenWebView? openWebView;

    public HostNativePlatform(PageEvents events)
    {
        ArgumentNullException.ThrowIfNull(events);
        this.events = events;
    }

    /// <summary>The ids of the dialogs shown and not yet answered, oldest first.</summary>
    public IReadOnlyList<string> OpenDialogIds
    {
        get
        {
            lock (gate)
            {
                return [.. openDialogs.Values.OrderBy(static d => d.Sequence).Select(static d => d.Id)];
            }
        }
    }

    void INativePlatform.Connect(Action<NativeCallback> raise, Func<NativeCallback, object?> ask)
    {
        this.raise = raise;
        this.ask = ask;
    }

    object? INativePlatform.Invoke(NativeCall nativeCall)
    {
        ArgumentNullException.ThrowIfNull(nativeCall);
        var arguments = new JsonArray();
        foreach (object? argument in nativeCall.Arguments)
        {
            arguments.Add(ToJson(argument, depth: 0));
        }

        var call = new JsonObject
        {
            ["t"] = "native",
            ["class"] = nativeCall.ClassName,
            ["method"] = nativeCall.Method,
            ["static"] = nativeCall.IsStatic,
            ["args"] = arguments,
        };
        if (string.Equals(nativeCall.Method, ShowDialog, StringComparison.Ordinal) && nativeCall.Arguments.Count >= 2)
        {
            string id = nativeCall.Arguments[1]?.ToString() ?? string.Empty;
            call["dialog"] = id;
            lock (gate)
            {
                openDialogs[id] = new OpenDialog(id, nativeCall.ClassName, (JsonObject)call.DeepClone(), nextSequence++);
            }
        }

        switch (nativeCall.Method)
        {
            case LoadWebView or ShowBrowserView when nativeCall.Arguments.Count >= 3:
                string view = nativeCall.Arguments[2]?.ToString() ?? string.Empty;
                call["webView"] = view;
                lock (gate)
                {
                    openWebView = new OpenWebView(view, nativeCall.ClassName, (JsonObject)call.DeepClone());
                }

                break;
            case CloseWebView:
                lock (gate)
                {
                    openWebView = null;
                }

                break;
            case CloseBrowserView:
                ReportBrowserViewClosed(nativeCall);
                break;
        }

        events.Add(call);
        return null;
    }

    /// <summary>
    /// The player closed the web view on a page (any thread): raises "webViewClosed" with [callback id] from
    /// the class that opened it, and tells every page it is closed. False when that view is not the open one.
    /// </summary>
    public bool CloseWebViewFromPage(string viewId)
    {
        ArgumentNullException.ThrowIfNull(viewId);
        OpenWebView? closing;
        lock (gate)
        {
            closing = openWebView;
            if (closing is null || !string.Equals(closing.Id, viewId, StringComparison.Ordinal))
            {
                return false;
            }

            openWebView = null;
        }

        events.Add(new JsonObject { ["t"] = WebViewClosed, ["webView"] = viewId });
        raise?.Invoke(new NativeCallback(closing.ClassName, WebViewClosed, [viewId]));
        return true;
    }

    /// <summary>The open web view's "native" event, for a page that has just connected; none when none is open.</summary>
    public JsonObject? OpenWebViewEvent()
    {
        lock (gate)
        {
            return openWebView is null ? null : (JsonObject)openWebView.Call.DeepClone();
        }
    }

    /// <summary>
    /// The page's answer to a dialog (any thread): raises "onButtonTapped" with [id, button] from the
    /// class the dialog was shown by, and tells every page the dialog is closed. False for a dialog that
    /// is not open (already answered, or never shown).
    /// </summary>
    public bool AnswerDialog(string id, string button)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(button);
        OpenDialog? dialog;
        lock (gate)
        {
            if (!openDialogs.Remove(id, out dialog))
            {
                return false;
            }
        }

        events.Add(new JsonObject { ["t"] = "dialogClosed", ["dialog"] = id });
        raise?.Invoke(new NativeCallback(dialog.ClassName, ButtonTapped, [id, button]));
        return true;
    }

    /// <summary>
    /// A question from the page (any thread but the frame thread): the bridge's answering handler for
    /// <paramref name="question"/>'s name runs here and its answer is returned.
    /// </summary>
    public object? Ask(NativeCallback question)
    {
        ArgumentNullException.ThrowIfNull(question);
        return ask?.Invoke(question);
    }

    /// <summary>
    /// A page's question, answered as <see cref="Ask"/> does, as the event sent back to the page that asked
    /// (only to it: a page asking in a loop costs the others nothing): <c>{"t":"answer","ask":askId,"name":..,"value":...}</c>.
    /// </summary>
    public JsonObject AskForPage(NativeCallback question, string askId)
    {
        ArgumentNullException.ThrowIfNull(askId);
        object? answer = Ask(question);
        return new JsonObject { ["t"] = "answer", ["ask"] = askId, ["name"] = question.Name, ["value"] = ToJson(answer, depth: 0) };
    }

    /// <summary>The "native" events of the dialogs still open, for a page that has just connected.</summary>
    public List<JsonObject> OpenDialogEvents()
    {
        lock (gate)
        {
            return [.. openDialogs.Values.OrderBy(static d => d.Sequence).Select(static d => (JsonObject)d.Call.DeepClone())];
        }
    }

    /// <summary>
    /// Closing the browser view answers its callback proxy with "closeBrowserView" [id, 1 when a view was
    /// open, else 0], from a thread of the platform's own as every callback comes.
    /// </summary>
    private void ReportBrowserViewClosed(NativeCall nativeCall)
    {
        int result;
        lock (gate)
        {
            result = openWebView is null ? 0 : 1;
            openWebView = null;
        }

        string? callback = nativeCall.Arguments.Count > 0 ? nativeCall.Arguments[0]?.ToString() : null;
        Action<NativeCallback>? send = raise;
        if (callback is not null && send is not null)
        {
            var closed = new NativeCallback(nativeCall.ClassName, CloseBrowserView, [callback, result]);
            ThreadPool.QueueUserWorkItem(_ => send(closed));
        }
    }

    private static JsonNode? ToJson(object? value, int depth) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number when float.IsFinite(number) => JsonValue.Create(number),
        double number when double.IsFinite(number) => JsonValue.Create(number),
        IEnumerable list when depth < 4 => ToJsonArray(list, depth + 1),
        IFormattable formattable => JsonValue.Create(formattable.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    private static JsonArray ToJsonArray(IEnumerable list, int depth)
    {
        var array = new JsonArray();
        foreach (object? item in list)
        {
            array.Add(ToJson(item, depth));
        }

        return array;
    }

    private sealed record OpenDialog(string Id, string ClassName, JsonObject Call, int Sequence);

    private sealed record OpenWebView(string Id, string ClassName, JsonObject Call);
}
