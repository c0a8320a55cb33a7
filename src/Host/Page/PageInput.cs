using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host.Page;

/// <summary>
/// Reads what the page sends (JSON text messages) and queues each to the frame thread:
/// <c>{"t":"pointer","phase":"down"|"move"|"up"|"cancel","id":n,"x":..,"y":..}</c> (screen pixels from the
/// bottom-left, several pointers at once), <c>{"t":"resize","w":..,"h":..}</c> (the canvas in device
/// pixels), <c>{"t":"key","key":"Escape","down":true}</c>, <c>{"t":"text","text":".."}</c>,
/// <c>{"t":"dialog","dialog":id,"button":text}</c>, the player closing the web view,
/// <c>{"t":"webViewClosed","webView":id}</c>, and a question to the game's native bridge,
/// <c>{"t":"ask","ask":id,"class":..,"name":..,"args":[texts, numbers, bools, nulls]}</c>, answered on this
/// thread, and a video's news, <c>{"t":"video","video":id,"event":"prepared"|"ended"|"error","message":..}</c>,
/// for videos a player holds, and <c>{"t":"restart"}</c>, the goodbye's button asking for the game again
/// once it has quit. Anything else, or out of range, is refused.
/// </summary>
public sealed class PageInput
{
    public const int MaxScreenSide = 16384;
    public const float MaxCoordinate = 1_000_000f;
    public const int MaxTextLength = 256;
    public const int MaxQuestionArguments = 8;
    public const int MaxQuestionTextLength = 4096;

    private readonly FrameDriver frames;
    private readonly HostNativePlatform native;
    private readonly HostVideoOutput? video;
    private readonly Action<byte[]>? reply;
    private readonly FingerSlots fingers = new();

    /// <summary>
    /// Reads one page's messages; <paramref name="reply"/> sends a message back to that page alone (the
    /// answers to its questions).
    /// </summary>
    public PageInput(FrameDriver frames, HostNativePlatform native, HostVideoOutput? video = null, Action<byte[]>? reply = null)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(native);
        this.frames = frames;
        this.native = native;
        this.video = video;
        this.reply = reply;
    }

    /// <summary>The page's pointers held down now, each a finger of the world (read on the connection's receive loop only).</summary>
    public FingerSlots Fingers => fingers;

    /// <summary>Handles one message; false when it was not one the page sends.</summary>
    public bool Handle(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement message = document.RootElement;
            if (message.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            return Text(message, "t") switch
            {
                "pointer" => Pointer(message),
                "resize" => Resize(message),
                "key" => KeyChange(message),
                "text" => Typed(message),
                "dialog" => DialogAnswer(message),
                "webViewClosed" => WebViewClosed(message),
                "ask" => Question(message),
                "video" => VideoNews(message),
                "restart" => Restart(),
                _ => false,
            };
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private bool Pointer(JsonElement message)
    {
        if (!Int(message, "id", out int id) || !Number(message, "x", out float x) || !Number(message, "y", out float y))
        {
            return false;
        }

        var point = new Vector2(x, y);
        string? phase = Text(message, "phase");
        if (phase is not ("down" or "move" or "up" or "cancel"))
        {
            return false;
        }

        // The game counts fingers from 0 (0 is the first finger); the browser's ids start anywhere (touches at 2).
        // A press while every finger is held is let go unheard, as a phone ignores an eleventh finger.
        if (!fingers.Find(id, out int finger) && (phase != "down" || !fingers.Take(id, out finger)))
        {
            return true;
        }

        Action<InputState> apply = phase switch
        {
            "down" => input => input.Press(finger, point),
            "move" => input => input.Move(finger, point),
            // The engine has no cancelled gesture: a lost pointer ends where it was last seen.
            _ => input => input.Release(finger, point),
        };
        if (phase is "up" or "cancel")
        {
            fingers.Release(id);
        }

        return frames.Post(world => apply(world.Input));
    }

    private bool Restart()
    {
        frames.RequestRestart();
        return true;
    }

    private bool Resize(JsonElement message)
    {
        if (!Int(message, "w", out int width) || !Int(message, "h", out int height)
            || width < 1 || height < 1 || width > MaxScreenSide || height > MaxScreenSide)
        {
            return false;
        }

        return frames.Post(world => Screen.Resize(world, width, height));
    }

    private bool KeyChange(JsonElement message)
    {
        Key key = PageKeys.FromBrowser(Text(message, "key"));
        if (key == Key.None || !message.TryGetProperty("down", out JsonElement down) || down.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        bool pressed = down.GetBoolean();
        return frames.Post(world =>
        {
            if (pressed)
            {
                world.Input.PressKey(key);
            }
            else
            {
                world.Input.ReleaseKey(key);
            }
        });
    }

    private bool Typed(JsonElement message)
    {
        string? text = Text(message, "text");
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
        {
            return false;
        }

        return frames.Post(world => world.Input.TypeText(text));
    }

    private bool DialogAnswer(JsonElement message)
    {
        string? id = Text(message, "dialog");
        string? button = Text(message, "button");
        if (string.IsNullOrEmpty(id) || button is null || button.Length > MaxTextLength)
        {
            return false;
        }

        return native.AnswerDialog(id, button);
    }

    private bool WebViewClosed(JsonElement message)
    {
        string? id = Text(message, "webView");
        return !string.IsNullOrEmpty(id) && id.Length <= MaxTextLength && native.CloseWebViewFromPage(id);
    }

    private bool VideoNews(JsonElement message)
    {
        if (video is null || !Int(message, "video", out int id) || !video.IsHeld(id))
        {
            return false;
        }

        VideoReport? report = Text(message, "event") switch
        {
            "prepared" => VideoReport.Prepared,
            "ended" => VideoReport.LoopPointReached,
            "error" => VideoReport.Error,
            _ => null,
        };
        if (report is not { } news)
        {
            return false;
        }

        string? said = Text(message, "message");
        string? reason = said is null ? null : said.Length > MaxTextLength ? said[..MaxTextLength] : said;
        return frames.Post(world => world.Video.Report(id, news, reason));
    }

    private bool Question(JsonElement message)
    {
        string? askId = Text(message, "ask");
        string? className = Text(message, "class");
        string? name = Text(message, "name");
        if (string.IsNullOrEmpty(askId) || askId.Length > MaxTextLength || string.IsNullOrEmpty(className) || className.Length > MaxTextLength
            || string.IsNullOrEmpty(name) || name.Length > MaxTextLength
            || !message.TryGetProperty("args", out JsonElement args) || args.ValueKind != JsonValueKind.Array || args.GetArrayLength() > MaxQuestionArguments)
        {
            return false;
        }

        var values = new object?[args.GetArrayLength()];
        int index = 0;
        foreach (JsonElement arg in args.EnumerateArray())
        {
            if (!TryArgument(arg, out values[index++]))
            {
                return false;
            }
        }

        JsonObject answer = native.AskForPage(new NativeCallback(className, name, values), askId);
        reply?.Invoke(PageEvents.Message([answer]));
        return true;
    }

    private static bool TryArgument(JsonElement arg, out object? value)
    {
        value = null;
        switch (arg.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.True or JsonValueKind.False:
                value = arg.GetBoolean();
                return true;
            case JsonValueKind.String:
                string text = arg.GetString()!;
                value = text;
                return text.Length <= MaxQuestionTextLength;
            case JsonValueKind.Number when arg.TryGetInt32(out int whole):
                value = whole;
                return true;
            case JsonValueKind.Number when arg.TryGetDouble(out double number) && double.IsFinite(number):
                value = number;
                return true;
            default:
                return false;
        }
    }

    private static string? Text(JsonElement message, string name) =>
        message.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool Int(JsonElement message, string name, out int value)
    {
        value = 0;
        return message.TryGetProperty(name, out JsonElement element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool Number(JsonElement message, string name, out float value)
    {
        value = 0f;
        if (!message.TryGetProperty(name, out JsonElement element) || element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double number))
        {
            return false;
        }

        if (!double.IsFinite(number) || Math.Abs(number) > MaxCoordinate)
        {
            return false;
        }

        value = (float)number;
        return true;
    }
}
