// DebugManager.Param: one tuning field as the panel holds it: its kind, the value it had when the panel
// was built, the current value, its watchers and its row's control. Values travel as text, in the
// device's number format both ways, so a text from GetValue always reads back through SetValue.
// Numbers that are not finite or do not fit the kind are refused like any other unreadable text.
using System.Globalization;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tuning;

public sealed partial class DebugManager
{
    public enum ParamType
    {
        Int = 0,
        Float = 1,
        Bool = 2,
        String = 3,
        Vector3 = 4,
    }

    public sealed class Param(string id, ParamType type)
    {
        /// <summary>The outline of a free-entry field whose text was refused.</summary>
        public static readonly Color RefusedOutline = FieldEditor.RefusedOutline;

        public readonly string id = id;
        public readonly ParamType type = type;

        public int initIValue;
        public float initFValue;
        public bool initBValue;
        public string initSValue = "";

        public int currentIValue;
        public float currentFValue;
        public bool currentBValue;
        public string currentSValue = "";

        /// <summary>The free-entry row's field, for Int, Float and String parameters.</summary>
        public InputField? input;

        /// <summary>The toggle row's toggle, for Bool parameters.</summary>
        public Toggle? toggle;

        /// <summary>Watchers of this parameter; never empty, so raising it needs no null test.</summary>
        public event Action OnUpdate = delegate { };

        /// <summary>Whether the row's field shows the refused outline.</summary>
        public bool IsMarkedRefused => input?.TargetGraphic is Image { OutlineWidth: > 0f };

        internal void SetInit(TuningValue value)
        {
            switch (type)
            {
                case ParamType.Int:
                    initIValue = currentIValue = value.AsInt;
                    break;
                case ParamType.Float:
                    initFValue = currentFValue = value.AsFloat;
                    break;
                case ParamType.Bool:
                    initBValue = currentBValue = value.AsBool;
                    break;
                default:
                    initSValue = currentSValue = value.AsString ?? "";
                    break;
            }
        }

        /// <summary>
        /// Reads <paramref name="value"/> as this parameter's kind into the current value and shows it on the
        /// row (the text as given, or the toggle's state). Text that does not read changes nothing and
        /// returns false.
        /// </summary>
        public bool SetValue(string value)
        {
            switch (type)
            {
                case ParamType.Int:
                    if (!TryParseInt(value, out var i))
                        return false;
                    currentIValue = i;
                    break;
                case ParamType.Float:
                    if (!TryParseFloat(value, out var f))
                        return false;
                    currentFValue = f;
                    break;
                case ParamType.Bool:
                    if (!bool.TryParse(value, out var b))
                        return false;
                    currentBValue = b;
                    toggle?.SetIsOnWithoutNotify(b);
                    return true;
                case ParamType.String:
                    currentSValue = value;
                    break;
                default:
                    return false;
            }
            ShowText(value);
            return true;
        }

        public string GetValue() => type switch
        {
            ParamType.Int => currentIValue.ToString(CultureInfo.CurrentCulture),
            ParamType.Float => currentFValue.ToString(CultureInfo.CurrentCulture),
            ParamType.Bool => currentBValue ? "True" : "False",
            _ => currentSValue,
        };

        public string GetInitValue() => type switch
        {
            ParamType.Int => initIValue.ToString(CultureInfo.CurrentCulture),
            ParamType.Float => initFValue.ToString(CultureInfo.CurrentCulture),
            ParamType.Bool => initBValue ? "True" : "False",
            _ => initSValue,
        };

        /// <summary>Every current value takes its init value, and the row shows it.</summary>
        public void Reset()
        {
            currentIValue = initIValue;
            currentFValue = initFValue;
            currentBValue = initBValue;
            currentSValue = initSValue;
            if (type == ParamType.Bool)
                toggle?.SetIsOnWithoutNotify(currentBValue);
            else
                ShowText(GetValue());
        }

        public void NotifyUpdate() => OnUpdate();

        public override string ToString() => id + " [" + type + "] = " + GetValue();

        /// <summary>Outlines the row's field in red while its text is refused; the outline goes when a value is taken.</summary>
        public void MarkRefused(bool refused)
        {
            if (input?.TargetGraphic is Image image)
            {
                image.OutlineColor = refused ? RefusedOutline : Color.Clear;
                image.OutlineWidth = refused ? 6f : 0f;
            }
        }

        public static bool TryParseInt(string text, out int value) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

        // No thousands separators: with them "1,5" would read as 15.
        public static bool TryParseFloat(string text, out float value) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) && float.IsFinite(value);

        private void ShowText(string text)
        {
            input?.SetTextWithoutNotify(text);
            MarkRefused(false);
        }
    }
}
