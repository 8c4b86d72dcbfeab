namespace Skylark.Engine.Ui;

/// <summary>Which directions a joystick's knob may move.</summary>
public enum JoystickAxes { Both, HorizontalOnly, VerticalOnly }
