/*
 * Builds the panel from engine UI nodes and runs its closing through a flag. OnCreate makes only
 * the panel, hidden; the strip and the close button come from their own methods, called in that
 * order, since each hangs from the node before it and does nothing without it. CloseWebView only
 * sets the flag, and OnUpdate then hides the panel and raises the event.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.UI;

namespace QuabPlugin.WebView
{
    /// <summary>
    /// An in-engine stand-in for a web view: a cyan panel filling the scene's "Canvas", with an optional
    /// black strip along the top holding a close button. Closing hides the panel and raises
    /// <see cref="webViewClosed"/> on the next frame.
    /// </summary>
    public class WebViewUI : Component
    {
        public const string CanvasName = "Canvas";
        public const float ButtonStripHeight = 50f;

        public int stripHeight;
        public Canvas? canvas;
        public SceneNode? webPanel;
        public SceneNode? buttonStrip;
        public SceneNode? closeButton;
        public SceneNode? closeButtonText;
        /// <summary>
        /// Set by CloseWebView and cleared by OnUpdate, so several closes before one update raise
        /// the event once.
        /// </summary>
        public bool webViewClose;

        public event Action<bool>? webViewClosed;

        public void OpenWebView()
        {
            if (webPanel != null)
            {
                webPanel.SetActive(true);
            }
        }

        public void CloseWebView() => webViewClose = true;

        /// <summary>
        /// Needs the canvas to exist already. Without it webPanel stays null, and opening or adding
        /// the strip then does nothing.
        /// </summary>
        public void CreatePanel()
        {
            SceneNode? canvasNode = World.FindNode(CanvasName);
            canvas = canvasNode != null ? canvasNode.GetComponent<Canvas>() : null;
            if (canvas == null)
            {
                Log.Warning($"The web view panel is not made: there is no active \"{CanvasName}\" with a canvas.");
                return;
            }

            webPanel = World.CreateNode("WebPanel", canvas.Node);
            // No size beyond the anchors' span: the panel is the whole canvas, whatever the screen's size.
            Fill(webPanel, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            webPanel.AddComponent<Image>().Color = new Color(0f, 1f, 1f, 1f);
            webPanel.SetActive(false);
        }

        public void CreateButtonStrip()
        {
            if (webPanel == null)
            {
                return;
            }

            buttonStrip = World.CreateNode("ButtonStrip", webPanel);
            // Both anchors lie on the top edge (y = 1) and span the full width, so the size adds 0
            // to the width and gives the height of 50. The pivot's y = 1 makes the strip hang down
            // from the edge.
            Fill(buttonStrip, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ButtonStripHeight));
            buttonStrip.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
            // Adding the strip hides the panel even if it was open, so OpenWebView has to come
            // afterwards.
            webPanel.SetActive(false);
        }

        public void CreateCloseButton()
        {
            if (buttonStrip == null)
            {
                return;
            }

            closeButton = World.CreateNode("CloseButton", buttonStrip);
            UiRect rect = closeButton.AddComponent<UiRect>();
            // Anchors and pivot share the point (0, 1), which pins the button's top left corner to
            // the strip's.
            rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            rect.AnchoredPosition = Vector2.Zero;
            rect.Pivot = new Vector2(0f, 1f);
            closeButton.AddComponent<Image>();
            closeButton.AddComponent<Button>().OnClick.AddListener(CloseWebView);
        }

        protected override void OnCreate() => CreatePanel();

        protected override void OnUpdate()
        {
            if (!webViewClose)
            {
                return;
            }

            if (webPanel != null)
            {
                webPanel.SetActive(false);
            }

            // Cleared before the event is raised, so a handler that calls CloseWebView gets
            // another close on the next update. The event is raised even when there is no panel.
            webViewClose = false;
            webViewClosed?.Invoke(true);
        }

        /// <summary>
        /// The size is added to the span between the anchors: zero leaves the node exactly as large
        /// as that span.
        /// </summary>
        private static UiRect Fill(SceneNode node, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
        {
            UiRect rect = node.AddComponent<UiRect>();
            rect.SetAnchors(anchorMin, anchorMax);
            rect.AnchoredPosition = Vector2.Zero;
            rect.Pivot = pivot;
            rect.SizeDelta = size;
            return rect;
        }
    }
}
