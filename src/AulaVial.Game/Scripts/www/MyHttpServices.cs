using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;

namespace AulaVial;

public delegate void ServicesCallbacks(ResponseModel response);

/// <summary>
/// The scene's backend client: prepares one sealed form post at a time and runs each started
/// request as a sequence of its own, so its answer reaches the callbacks it started with. A request
/// that fails, or that gets no answer within <see cref="TIMEOUT"/> seconds, goes to the failure
/// callbacks it started with instead, so no screen waits for ever. A progress update that does not
/// get through is kept in the <see cref="UpdateOutbox"/> and sent again (see there).
/// </summary>
public class MyHttpServices
{
    public const string ACTION_API = Routes.Api;
    public const string ACTION_API_ADMIN = Routes.Admin;
    public const string ACTION_API_USER = Routes.User;

    public const string ACTION_LOGIN_ADMIN = Routes.LoginAdmin;
    public const string ACTION_TO_COURSE = Routes.ToCourse;
    public const string ACTION_LOAD_GAMERS = Routes.LoadGamers;
    public const string ACTION_TOP_RANKING = Routes.TopRanking;
    public const string ACTION_NEXT_ROUND = Routes.NextRound;
    public const string ACTION_ACTIVATE_GPS = Routes.ActivateGps;
    public const string ACTION_REMOVE_USER = Routes.RemoveUser;
    public const string ACTION_END_CLASS = Routes.EndClass;
    public const string ACTION_CODE_EXISTS_AND_PLAYABLE = Routes.CodeExistsAndPlayable;
    public const string ACTION_CODE_CREATE = Routes.Create;
    public const string ACTION_CODE_GETUSER = Routes.GetUser;
    public const string ACTION_CODE_IS_RONDA_OPEN = Routes.IsRoundOpen;
    public const string ACTION_CODE_UPDATE = Routes.Update;
    public const string ACTION_CODE_GET_USERS = Routes.GetUsers;
    public const string ACTION_CODE_GPS_ACTIVATE = Routes.IsGpsActivate;

    /// <summary>Seconds of game time (unscaled, so a pause does not hold it) a request may take before it counts as failed.</summary>
    public const float TIMEOUT = 10f;

    public const string TimeoutDescription = "Sin respuesta en 10 s";

    private static readonly WaitForSeconds ReleaseWait = new(1f);

    private readonly Component runner;

    public List<KeyValuePair<string, string>> form = [];
    public string action = "";
    public string param = "";

    private bool backOffRunning;

    /// <param name="runner">The component whose sequences carry this client's requests (its scene controller).</param>
    public MyHttpServices(Component runner)
    {
        this.runner = runner;
        // Updates a previous scene could not deliver are tried again from this one.
        if (UpdateOutbox.Current.Unsent.Count > 0)
        {
            runner.StartCoroutine(ResendAfterBackOff());
        }
    }

    private readonly List<ServicesCallbacks> callbacks = [];

    /// <summary>The callbacks that will receive the next started request's answer.</summary>
    public event ServicesCallbacks ServiceCallback
    {
        add => callbacks.Add(value);
        remove => callbacks.Remove(value);
    }

    /// <summary>How many callbacks are waiting for the next request.</summary>
    public int CallbackCount => callbacks.Count;

    private readonly List<ServicesFailure> failures = [];

    /// <summary>The callbacks told when the next started request fails or times out; every prepare empties them, as it does the answer callbacks.</summary>
    public event ServicesFailure ServiceFailure
    {
        add => failures.Add(value);
        remove => failures.Remove(value);
    }

    /// <summary>The backend base URL every request starts with.</summary>
    public static string BaseUrl => AppServices.Settings.BaseUrl ?? throw new InvalidOperationException("No hay servidor configurado.");

    private static string Secret => AppServices.Settings.SealSecret ?? "";

    public void prepareLogin(string user, string password, ServicesCallbacks callback) =>
        Prepare(Requests.LoginAdmin, user, callback, user, password);

    public void prepareToCourse(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.ToCourse, Dec(codigo), callback, Dec(codigo));

    public void prepareLoadGamers(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.LoadGamers, Dec(codigo), callback, Dec(codigo));

    public void prepareGamersFeedback(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.LoadGamers, Dec(codigo), callback, Dec(codigo));

    public void prepareTopRanking(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.TopRanking, Dec(codigo), callback, Dec(codigo));

    public void prepareNextRound(int codigo, int newRound, ServicesCallbacks callback) =>
        Prepare(Requests.NextRound, Dec(codigo), callback, Dec(codigo), Dec(newRound));

    /// <summary>A new course of the signed-in trainer; the server chooses its code.</summary>
    public void prepareNewCourse(string fecha, string descripcion, ServicesCallbacks callback) =>
        Prepare(Requests.NewCourse, fecha, callback, fecha, descripcion);

    public void prepareActivateGPS(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.ActivateGps, Dec(codigo), callback, Dec(codigo));

    /// <param name="codigo">The code exactly as the player typed it.</param>
    public void prepareCodeExistsAndPlayable(string codigo, ServicesCallbacks callback) =>
        Prepare(Requests.CodeExistsAndPlayable, codigo, callback, codigo);

    public void prepareCreate(string codigo, string apodo, string avatar, string datos, ServicesCallbacks callback) =>
        Prepare(Requests.Create, codigo, callback, codigo, apodo, avatar, datos);

    public void prepareGetUser(int id, ServicesCallbacks callback) =>
        Prepare(Requests.GetUser, Dec(id), callback, Dec(id));

    /// <summary>Asks whether a round is open for the signed-in player (the server checks they are still in the course).</summary>
    public void prepareIsRondaOpen(string codigo, int idRonda, ServicesCallbacks callback) =>
        prepareIsRondaOpen(codigo, idRonda, GameDataParticipante.getInstance().Participante?.id ?? 0, callback);

    public void prepareIsRondaOpen(string codigo, int idRonda, int id, ServicesCallbacks callback) =>
        Prepare(Requests.IsRoundOpen, codigo, callback, codigo, Dec(idRonda), Dec(id));

    /// <summary>Takes a player out of the trainer's course.</summary>
    public void prepareRemoveUser(int codigo, int id, ServicesCallbacks callback) =>
        Prepare(Requests.RemoveUser, Dec(codigo), callback, Dec(codigo), Dec(id));

    /// <summary>Ends the course's class: the players' hubs then show their final place.</summary>
    public void prepareEndClass(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.EndClass, Dec(codigo), callback, Dec(codigo));

    public void prepareUpdate(int id, int codigo, int ronda, int estadoRonda, int puntos, string datos, ServicesCallbacks callback) =>
        Prepare(Requests.Update, Dec(id), callback, Dec(id), Dec(codigo), Dec(ronda), Dec(estadoRonda), Dec(puntos), datos);

    public void prepareIsGPSActivate(int codigo, ServicesCallbacks callback) =>
        Prepare(Requests.IsGpsActivate, Dec(codigo), callback, Dec(codigo));

    public void prepareDefault(string _param, ServicesCallbacks callback, string _action, List<KeyValuePair<string, string>> _form)
    {
        param = _param;
        callbacks.Clear();
        failures.Clear();
        form = _form;
        action = _action;
        ServiceCallback += callback;
    }

    private void Prepare(RequestShape request, string sealParam, ServicesCallbacks callback, params string[] values) =>
        prepareDefault(sealParam, callback, request.Action, request.Form(values));

    /// <summary>Starts the prepared request; later prepares do not touch it.</summary>
    public Coroutine post()
    {
        var url = BaseUrl + action + calculateSecurity(param);
        var handlers = callbacks.ToArray();
        var failed = failures.ToArray();
        var sent = form.ToArray();
        Action<ResponseModel> answered = response =>
        {
            foreach (var handler in handlers)
            {
                handler(response);
            }
        };
        Action<RequestFailure> failedAll = failure =>
        {
            foreach (var handler in failed)
            {
                handler(failure);
            }
        };
        if (action == Routes.Update && int.TryParse(param, out var participant))
        {
            var ticket = UpdateOutbox.Current.Started(participant, sent);
            var toCaller = answered;
            var failureToCaller = failedAll;
            answered = response =>
            {
                Settle(participant, ticket, response);
                toCaller(response);
            };
            failedAll = failure =>
            {
                Undelivered(participant, ticket);
                failureToCaller(failure);
            };
        }
        return runner.StartCoroutine(Send(url, sent, answered, failedAll, keepJson: true, logTraffic: false));
    }

    /// <summary>Starts the prepared request with one more failure callback.</summary>
    public Coroutine post(ServicesFailure onFailure)
    {
        ServiceFailure += onFailure;
        return post();
    }

    /// <summary>The player hub's ranking poll: the answer goes to the hub, which checks <c>status</c>.</summary>
    public Coroutine postGetUsers(int codigo, string param, PlayerMainSceneController playerMain, ServicesFailure? onFailure = null)
    {
        var url = BaseUrl + ACTION_CODE_GET_USERS + calculateSecurity(param);
        return runner.StartCoroutine(Send(url, [.. Requests.GetUsers.Form(Dec(codigo))], playerMain.RespuestaGetUsers, f => onFailure?.Invoke(f),
            keepJson: false, logTraffic: false));
    }

    /// <summary>The trainer board's poll: the list is handed on whatever the answer's <c>status</c>.</summary>
    public Coroutine postGetUsers(int codigo, string param, AdminMainSceneController adminMain, ServicesFailure? onFailure = null)
    {
        var url = BaseUrl + ACTION_LOAD_GAMERS + calculateSecurity(param);
        return runner.StartCoroutine(Send(url, [.. Requests.LoadGamers.Form(Dec(codigo))],
            response => adminMain.InstantiateRankingElements(response.data.participantes), f => onFailure?.Invoke(f),
            keepJson: false, logTraffic: true));
    }

    /// <summary>An update's answer: stored, refused for good, or not storable now (kept for later).</summary>
    private void Settle(int participant, int ticket, ResponseModel response)
    {
        if (response.status)
        {
            UpdateOutbox.Current.Confirmed(participant, ticket);
        }
        else if (MaySucceedLater(response))
        {
            Undelivered(participant, ticket);
        }
        else
        {
            UpdateOutbox.Current.Refused(participant, ticket);
        }
    }

    /// <summary>
    /// Refused for now, not for what it says: the server could not store it, or this address must wait
    /// (after many lookups that named nothing, as one prober behind a class's router can cause).
    /// </summary>
    private static bool MaySucceedLater(ResponseModel response) =>
        response.error is ErrorCodes.Unavailable or ErrorCodes.TooManyAttempts;

    private void Undelivered(int participant, int ticket)
    {
        UpdateOutbox.Current.Failed(participant, ticket);
        if (!backOffRunning)
        {
            runner.StartCoroutine(ResendAfterBackOff());
        }
    }

    /// <summary>Sends each participant's newest unsent update again, sealed anew. The callers' callbacks are not called twice.</summary>
    public void ResendUnsent()
    {
        foreach (var (participant, fields) in UpdateOutbox.Current.TakeUnsent())
        {
            Log.Info("From MyHttpServices.ResendUnsent-> Se reenvía el último progreso sin guardar del participante " + Dec(participant));
            var ticket = UpdateOutbox.Current.Started(participant, fields, resend: true);
            var url = BaseUrl + ACTION_CODE_UPDATE + calculateSecurity(Dec(participant));
            runner.StartCoroutine(Send(url, fields, response => Settle(participant, ticket, response), _ => Undelivered(participant, ticket),
                keepJson: false, logTraffic: false));
        }
    }

    /// <summary>While updates stay unsent, tries again after a growing wait (in unscaled game time, as the time-out).</summary>
    private IEnumerator ResendAfterBackOff()
    {
        backOffRunning = true;
        try
        {
            while (UpdateOutbox.Current.Unsent.Count > 0)
            {
                var wait = UpdateOutbox.Current.NextBackOff();
                for (var waited = 0f; waited < wait; waited += Time.UnscaledDeltaTime)
                {
                    yield return null;
                }
                ResendUnsent();
                // Let the tries just started settle before looking again.
                while (UpdateOutbox.Current.Unsent.Count == 0 && UpdateOutbox.Current.Unconfirmed > 0)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            backOffRunning = false;
        }
    }

    /// <summary>A request got through: whatever is unsent goes now rather than after the back-off.</summary>
    private void ThroughToServer(ResponseModel response)
    {
        if (!MaySucceedLater(response) && UpdateOutbox.Current.Unsent.Count > 0 && !flushScheduled)
        {
            flushScheduled = true;
            runner.StartCoroutine(ResendNextFrame());
        }
    }

    private bool flushScheduled;

    // One frame later: an update its screen starts on this answer is newer and takes the unsent one's place.
    private IEnumerator ResendNextFrame()
    {
        try
        {
            yield return null;
            ResendUnsent();
        }
        finally
        {
            flushScheduled = false;
        }
    }

    private IEnumerator Send(string url, KeyValuePair<string, string>[] fields, Action<ResponseModel> receiver, Action<RequestFailure> failed,
        bool keepJson, bool logTraffic)
    {
        RequestLog.DebugLine(url);
        var request = Http.Post(url, fields);
        var waited = 0f;
        while (!request.IsDone && waited < TIMEOUT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        ResponseModel? response = null;
        RequestFailure? failure = null;
        if (!request.IsDone)
        {
            RequestLog.Failed(url, "Error: " + TimeoutDescription);
            failure = new RequestFailure(url, RequestFailureKind.TimedOut, TimeoutDescription);
            // Disposing one still in flight cancels it: a late answer reaches nobody.
            request.Dispose();
        }
        else
        {
            var (result, answered, error) = (request.Result, request.Response, request.Error);
            request.Dispose();
            // A long answer came as bytes: its text is made only where it is needed.
            string Text() => answered?.Body ?? "";
            switch (result)
            {
                case HttpResult.Success:
                    // A long answer (a class's board) is read on a worker while frames go on.
                    var read = answered is not null ? AnswerReading.Start(answered) : AnswerReading.Start("");
                    while (!read.IsCompleted)
                    {
                        yield return null;
                    }
                    var (answer, readError) = read.Result;
                    if (answer is not null)
                    {
                        response = answer;
                        CoursePlayers.Note(response);
                        ClassProgress.Note(response);
                        if (keepJson)
                        {
                            response.Json = Text();
                        }
                        RequestLog.Answered(url, response);
                        if (logTraffic && RequestLog.Debug)
                        {
                            // Every 5 s for the board: the whole answer only while debugging.
                            RequestLog.DebugLine(Text());
                        }
                    }
                    else
                    {
                        var description = readError ?? "respuesta vacía";
                        RequestLog.Failed(url, "Error: " + description);
                        failure = new RequestFailure(url, RequestFailureKind.BadAnswer, description);
                    }
                    break;
                case HttpResult.ProtocolError:
                    RequestLog.Failed(url, "HTTP Error: " + error);
                    // A refusal such as a bad seal still carries the server's words.
                    var refusal = GameJson.TryRead<ResponseModel>(Text(), out var body, out _) ? body?.message : null;
                    failure = new RequestFailure(url, RequestFailureKind.HttpError, error ?? "", refusal);
                    break;
                default:
                    RequestLog.Failed(url, "Error: " + error);
                    failure = new RequestFailure(url, RequestFailureKind.Connection, error ?? "");
                    break;
            }
        }
        if (response is not null)
        {
            PlayerRemoval.Note(fields, response);
            receiver(response);
            ThroughToServer(response);
        }
        else if (failure is not null)
        {
            failed(failure);
        }
        yield return ReleaseWait;
    }

    /// <summary>The URL tail that proves the request comes from the app: param, a five-digit number, the seal.</summary>
    public static string calculateSecurity(string param) =>
        Seal.Suffix(param, Engine.Random.Range(Seal.MinNumber, Seal.NumberBound), Secret);

    /// <summary>SHA-1 of "param_n_secret" as 40 lowercase hex digits.</summary>
    public static string createSeal(string data, int timestamp) => Seal.Create(data, timestamp, Secret);

    public static string createSeal(string data, int timestamp, string secret) => Seal.Create(data, timestamp, secret);

    private static string Dec(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
