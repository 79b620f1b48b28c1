// a delegate type no exported member uses, made available to script functions all the same
[assembly: ScriptBinding.ScriptDelegate(typeof(System.Func<double, double, double>))]
