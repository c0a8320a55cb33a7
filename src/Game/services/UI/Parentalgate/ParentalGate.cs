using System.Collections;
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.UI;

namespace QuabPlugin.UI.Parentalgate
{
    /// <summary>
    /// The parental gate in front of every outbound link: it spells two digits in words and opens only
    /// when those digits are typed. A right entry turns green and answers true half a second later; a
    /// wrong one turns red, shakes and clears, and the third wrong one in a row closes the gate answering
    /// false, so the answers cannot simply be tried in turn; in a run, each gate closed that way makes the
    /// next one wait longer before it asks (<see cref="GateLockout"/>). Leaving (its exit or the back key) answers
    /// false at any moment before the answer, the half second of green included; the back key does
    /// nothing else while a gate stands. It answers once: whatever comes after the first answer (another
    /// press, a second exit, a check still running) is ignored.
    /// </summary>
    public class ParentalGate : Component
    {
        public const float CheckDelay = 0.5f;
        public const float ShakeStep = 0.5f;
        public const float ShakeAmplitude = 10f;

        /// <summary>Wrong entries in a row after which the gate closes answering false.</summary>
        public const int MaxWrongEntries = 3;

        public const string AskMessage = "Grown-ups only! Please type these numbers:";
        public const string WaitMessage = "Grown-ups only! Please try again soon.";

        /// <summary>The frame in which a gate was left by the back key: that press is the gate's alone.</summary>
        private static readonly WorldStatic<long> BackKeyTakenInFrame = new(static () => -1);

        private static readonly string[] DigitWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

        public Label? answerText;
        public Label? questionText;
        public Label? message;
        public string answer = string.Empty;
        public string question = string.Empty;
        public Color passedColor = new(0.2f, 0.7f, 0.25f, 1f);
        public Color wrongColor = new(0.9f, 0.2f, 0.2f, 1f);

        [NonSerialized]
        public string typed = string.Empty;

        [NonSerialized]
        public Action<bool>? handler;

        [NonSerialized]
        private Routine? check;

        [NonSerialized]
        private int wrongEntries;

        [NonSerialized]
        private bool answered;

        /// <summary>The run's count of wrong entries across gates; none for a gate on its own.</summary>
        [NonSerialized]
        public GateLockout? lockout;

        /// <summary>True while the gate waits out a lockout: it shows that a grown-up is needed and takes no digits.</summary>
        [NonSerialized]
        private bool waiting;

        [NonSerialized]
        private bool waitShown;

        /// <summary>True while typed digits are being checked.</summary>
        public bool IsChecking => check is not null;

        /// <summary>True once the gate has given its answer.</summary>
        public bool IsAnswered => answered;

        /// <summary>The digits to type for two numbers: each number's digits, in order.</summary>
        public static string AnswerFor(int num1, int num2) =>
            num1.ToString(System.Globalization.CultureInfo.InvariantCulture) + num2.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The question for two numbers: their digits spelt out in words ("THREE  SEVEN").</summary>
        public static string QuestionFor(int num1, int num2) => Spell(num1) + "  " + Spell(num2);

        /// <summary>Asks for the two numbers and gives the answer to <paramref name="onAnswer"/>.</summary>
        public void Ask(int num1, int num2, Action<bool>? onAnswer)
        {
            question = QuestionFor(num1, num2);
            answer = AnswerFor(num1, num2);
            handler = onAnswer;
            SetQuestionText(question);
        }

        /// <summary>Whether the gate is waiting out a lockout before it asks.</summary>
        public bool IsWaiting => waiting;

        /// <summary>
        /// Counts this gate's entries in <paramref name="runLockout"/>; while it holds a wait, the gate
        /// asks nothing until the wait is over.
        /// </summary>
        public void CountIn(GateLockout runLockout)
        {
            lockout = runLockout;
            waiting = runLockout.IsWaiting(World.Clock.TimeAsDouble);
        }

        /// <summary>A digit typed; ignored while a check runs, while the gate waits and after the answer.</summary>
        public void ButtonPressed(string num)
        {
            if (answered || waiting || check is not null || string.IsNullOrEmpty(num))
            {
                return;
            }

            typed += num;
            UpdateText();
            if (typed.Length >= answer.Length)
            {
                check = StartRoutine(Check());
            }
        }

        /// <summary>
        /// Whether the back key pressed in this frame belongs to a parental gate: one stands open, or one was
        /// just left by it. The scene and the managers then leave the key alone.
        /// </summary>
        public static bool TakesBackKey(World world)
        {
            ArgumentNullException.ThrowIfNull(world);
            if (BackKeyTakenInFrame.Get(world) == world.Clock.FrameCount)
            {
                return true;
            }

            foreach (ParentalGate gate in world.FindAll<ParentalGate>())
            {
                if (!gate.answered)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Leaves the gate: answers false, unless it has already answered.</summary>
        public void Exit()
        {
            if (answered)
            {
                return;
            }

            if (check is not null)
            {
                StopRoutine(check);
                check = null;
            }

            Answer(false);
        }

        public void SetAnswerText(Label text)
        {
            answerText = text;
            UpdateText();
        }

        public void SetQuestionText(Label text)
        {
            questionText = text;
            SetQuestionText(question);
        }

        public void SetMessageText(string msg)
        {
            if (message != null)
            {
                message.Text = msg;
            }
        }

        public void UpdateText()
        {
            if (answerText != null)
            {
                answerText.Text = typed;
            }
        }

        protected override void OnUpdate()
        {
            if (!answered && (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Back)))
            {
                BackKeyTakenInFrame.Set(World, World.Clock.FrameCount);
                Exit();
                return;
            }

            if (waiting)
            {
                UpdateWait();
            }
        }

        /// <summary>
        /// Shows the wait once the gate's texts have started (they localize themselves then), and asks the
        /// question as soon as the wait is over.
        /// </summary>
        private void UpdateWait()
        {
            bool over = lockout == null || !lockout.IsWaiting(World.Clock.TimeAsDouble);
            if (!over && waitShown)
            {
                return;
            }

            waiting = !over;
            waitShown = true;
            PluginManager? root = PluginManager.Get("the parental gate's texts");
            QuabPlugin.Localization.CSV.LocalizationManager? texts = root != null ? root.Localization : null;
            Lorvik.UI.LocalizedText.Localize(message, texts, waiting ? "gate_wait" : "gate_message", waiting ? WaitMessage : AskMessage);
            SetQuestionText(waiting ? string.Empty : question);
            foreach (PGButton key in Node.GetComponentsInChildren<PGButton>(includeInactive: true))
            {
                key.Node.SetActive(!waiting);
            }
        }

        private static string Spell(int number)
        {
            string digits = Math.Abs(number).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var words = new List<string>(digits.Length);
            foreach (char digit in digits)
            {
                words.Add(DigitWords[digit - '0'].ToUpperInvariant());
            }

            return string.Join(" ", words);
        }

        private void SetQuestionText(string text)
        {
            if (questionText != null)
            {
                questionText.Text = text;
            }
        }

        private IEnumerator Check()
        {
            yield return Wait.Seconds(CheckDelay);
            if (typed == answer)
            {
                SetAnswerColor(passedColor);
                yield return Wait.Seconds(CheckDelay);
                check = null;
                if (lockout != null)
                {
                    lockout.Passed();
                }

                Answer(true);
                yield break;
            }

            bool closes = lockout != null ? lockout.WrongEntry(World.Clock.TimeAsDouble) : ++wrongEntries >= MaxWrongEntries;
            Color before = answerText != null ? answerText.Color : Color.White;
            SetAnswerColor(wrongColor);
            yield return Shake();
            SetAnswerColor(before);
            typed = string.Empty;
            UpdateText();
            check = null;
            if (closes)
            {
                Answer(false);
            }
        }

        private IEnumerator Shake()
        {
            UiRect? rect = answerText != null ? answerText.Rect : null;
            if (rect != null)
            {
                Vector2 rest = rect.AnchoredPosition;
                for (float t = 0f; t <= 4f * MathF.PI; t += ShakeStep)
                {
                    rect.AnchoredPosition = new Vector2(rest.X + (ShakeAmplitude * MathF.Sin(t)), rest.Y);
                    yield return null;
                }

                rect.AnchoredPosition = rest;
            }

            yield return Wait.Seconds(CheckDelay);
        }

        private void SetAnswerColor(Color color)
        {
            if (answerText != null)
            {
                answerText.Color = color;
            }
        }

        private void Answer(bool result)
        {
            answered = true;
            Action<bool>? answerTo = handler;
            handler = null;
            Destroy(Node);
            answerTo?.Invoke(result);
        }
    }
}
