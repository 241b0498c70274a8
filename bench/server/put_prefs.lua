-- PUT /api/v1/users/me/prefs with a fixed body, as the game's push sends it.
-- KOLVANE_BENCH_TOKEN: an access token; KOLVANE_BENCH_BODY: file holding the JSON body.
-- wrk -t4 -c50 -d10s --latency -s bench/server/put_prefs.lua http://127.0.0.1:8080/api/v1/users/me/prefs
local file = assert(io.open(assert(os.getenv("KOLVANE_BENCH_BODY"), "KOLVANE_BENCH_BODY not set"), "rb"))
wrk.method = "PUT"
wrk.body = file:read("*a")
file:close()
wrk.headers["Content-Type"] = "application/json"
wrk.headers["Authorization"] = "Bearer " .. assert(os.getenv("KOLVANE_BENCH_TOKEN"), "KOLVANE_BENCH_TOKEN not set")

local failures = 0

response = function(status)
  if status ~= 200 then failures = failures + 1 end
end

done = function()
  if failures > 0 then io.stderr:write("non-200 answers: " .. failures .. "\n") end
end
